namespace Warline.Platform.Storage;

/// <summary>The data folder cannot be used at all: the game says so once and does not start.</summary>
public sealed class DataDirectoryException : IOException
{
    public DataDirectoryException(string message) : base(message) { }
}
