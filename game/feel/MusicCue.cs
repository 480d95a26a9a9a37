using Warline.Platform.Core;
using Warline.Platform.Storage;

namespace Warline.Game.Feel;

/// <summary>
/// Put on a screen in scene data: while the screen is on, its music loop plays ("menu", "battle"; empty for
/// silence), fading over from the one before. It also keeps the mixer on the volumes of the settings: the music
/// volume under "musicVolume" and the master volume under "volume" (when the player has set one).
/// </summary>
public class MusicCue : Behaviour
{
    public const string MusicVolumeKey = "musicVolume";
    public const string MasterVolumeKey = "volume";

    /// <summary>The music volume before the player has chosen one: the loops sit well under the effects.</summary>
    public const float DefaultMusicVolume = 0.6f;

    /// <summary>The share of the music volume left while a full-screen advertisement holds the game.</summary>
    public const float PausedShare = 0.3f;

    public string track = "menu";

    /// <summary>The track to go over to when this screen goes away (a start menu giving way to the battle); none keeps the music.</summary>
    public string whenOff = "";

    protected override void OnEnable()
    {
        ApplyVolumes();
        Engine.Current.Audio.PlayMusic(track);
    }

    protected override void OnDisable()
    {
        // A scene unloading switches everything off: that is no cue to change the music.
        if (whenOff.Length > 0 && !gameObject.IsDestroyRequested && !gameObject.IsDestroyed && Engine.TryGetCurrent(out var e)) e.Audio.PlayMusic(whenOff);
    }

    // A settings slider writes the store; the sound follows on the next frame.
    protected override void Update() => ApplyVolumes();

    static void ApplyVolumes()
    {
        var e = Engine.Current;
        float music = Volume(MusicVolumeKey, DefaultMusicVolume);
        // A full-screen advertisement holds the game: the music steps back behind it.
        e.Audio.MusicVolume = e.Clock.Paused ? music * PausedShare : music;
        if (PlayerPrefs.HasKey(MasterVolumeKey)) e.Quality.MasterVolume = Volume(MasterVolumeKey, 1f);
    }

    // A volume given on the command line as "0" or "1" is stored as a whole number.
    static float Volume(string key, float fallback)
    {
        float f = PlayerPrefs.GetFloat(key, float.NaN);
        if (!float.IsNaN(f)) return f;
        int n = PlayerPrefs.GetInt(key, int.MinValue);
        return n != int.MinValue ? n : fallback;
    }
}
