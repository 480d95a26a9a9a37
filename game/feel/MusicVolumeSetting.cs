using System.Globalization;
using Warline.Platform.Core;
using Warline.Platform.Storage;
using Warline.Platform.UI;

namespace Warline.Game.Feel;

/// <summary>
/// The music's volume row of a settings screen: its slider shows the stored value when the screen opens, and
/// moving it stores the new one under "musicVolume" (the mixer follows at once) and writes it as a percentage.
/// </summary>
public class MusicVolumeSetting : Behaviour
{
    public Slider? slider;
    public Text? valueText;

    protected override void OnEnable()
    {
        float v = Current();
        slider?.SetValueWithoutNotify(v);
        Show(v);
    }

    /// <summary>The slider's change binding.</summary>
    public void SetMusicVolume(float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : MusicCue.DefaultMusicVolume;
        PlayerPrefs.SetFloat(MusicCue.MusicVolumeKey, v);
        Engine.Current.Audio.MusicVolume = v;
        Show(v);
    }

    static float Current()
    {
        float f = PlayerPrefs.GetFloat(MusicCue.MusicVolumeKey, float.NaN);
        if (!float.IsNaN(f)) return Math.Clamp(f, 0f, 1f);
        int n = PlayerPrefs.GetInt(MusicCue.MusicVolumeKey, int.MinValue);
        return n != int.MinValue ? Math.Clamp(n, 0, 1) : MusicCue.DefaultMusicVolume;
    }

    void Show(float v)
    {
        if (valueText is not null) valueText.text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
