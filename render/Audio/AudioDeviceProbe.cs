namespace Warline.Render.Audio;

/// <summary>
/// Whether opening the sound device is worth trying. On Linux without a sound card or a sound server the system
/// library prints a page of errors of its own before failing, so there we skip straight to silence.
/// </summary>
internal static class AudioDeviceProbe
{
    public static bool WorthTrying()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"));
    }
}
