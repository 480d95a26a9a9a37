namespace Warline.Platform.Services;

/// <summary>The social network service's application id (never logged, never compiled in).</summary>
public sealed class SocialSettings
{
    public string ApplicationId { get; init; } = "";

    public bool IsConfigured => ApplicationId.Length > 0;

    internal IEnumerable<string> Secrets() => new[] { ApplicationId };

    public override string ToString() => $"SocialSettings(configured: {IsConfigured})";
}
