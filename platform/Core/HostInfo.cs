namespace Warline.Platform.Core;

/// <summary>What kind of host runs an engine; an engine service, so a window engine made after a headless one is not headless.</summary>
public sealed class HostInfo
{
    /// <summary>No window: set by the headless host for its engine.</summary>
    public bool Headless { get; set; }
}
