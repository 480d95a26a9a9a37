namespace Warline.Platform.Core;

/// <summary>Who listens for the player's back request in one engine (see <see cref="Application.BackRequested"/>).</summary>
public sealed class BackRequests
{
    public Action? Handlers { get; set; }
}
