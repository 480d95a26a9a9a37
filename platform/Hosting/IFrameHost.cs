namespace Warline.Platform.Hosting;

/// <summary>
/// What a host adds around the engine's frame step: where input and frame time come from, and what is shown.
/// The headless host is the window minus the window: no devices, a fixed frame time, nothing drawn.
/// </summary>
public interface IFrameHost
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds of real time since the run began, for the timed picture.</summary>
    double RealTime { get; }

    /// <summary>Reads the devices into the engine's input and returns the frame's time in seconds.</summary>
    /// <param name="scriptOwnsPointer">A script has taken the pointer: the real mouse must leave it alone.</param>
    float BeginFrame(bool scriptOwnsPointer);

    /// <summary>Shows the stepped frame, saving it to each of the given files first.</summary>
    void EndFrame(float frameTime, IReadOnlyList<string> pictures);
}
