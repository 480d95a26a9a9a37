namespace Warline.Platform.Scenes;

/// <summary>A scene or template file that cannot be used, with the file and the field at fault.</summary>
public sealed class SceneFormatException : Exception
{
    public SceneFormatException(string file, string field, string message, Exception? inner = null)
        : base($"{file}: {field}: {message}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}
