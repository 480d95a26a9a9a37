using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>Static view of the running engine's scenes.</summary>
public static class SceneManager
{
    public static string activeSceneName => Engine.Current.Scenes.ActiveSceneName;

    /// <summary>Loads a scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Engine.Current.Scenes.Load(name);

    /// <summary>Reloads the active scene at the end of this frame.</summary>
    public static void ReloadActiveScene() => Engine.Current.Scenes.ReloadActive();
}
