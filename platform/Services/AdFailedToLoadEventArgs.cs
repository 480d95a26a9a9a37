namespace Warline.Platform.Services;

/// <summary>Why a load found no advertisement.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}
