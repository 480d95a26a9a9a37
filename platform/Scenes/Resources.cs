using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>Loads templates and assets by path inside the content folder.</summary>
public static class Resources
{
    /// <summary>The template at the path (for example "Levels/Level7"), or null when there is none.</summary>
    public static GameObject? Load(string path)
    {
        var content = Engine.Current.Content;
        content.Resolve(path);   // refuses a path that leaves the content folder
        if (!content.Exists(path))
        {
            Diagnostics.Log.Error($"Template '{path}' was not found in the content folder.");
            return null;
        }
        return content.LoadTemplate(path);
    }

    public static T Load<T>(string path) where T : class => (T)Engine.Current.Content.LoadAsset(path, typeof(T));
}
