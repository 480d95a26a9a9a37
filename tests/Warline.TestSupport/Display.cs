using System.Runtime.InteropServices;

namespace Warline.TestSupport;

/// <summary>
/// Whether a window can be opened here: on Linux an X display must answer (or a Wayland socket exist); desktops
/// on other systems always have one. Probed once per process.
/// </summary>
public static class Display
{
    public const string RequireVariable = "WARLINE_REQUIRE_DISPLAY";

    static readonly Lazy<string?> problem = new(Probe);

    public static bool Available => problem.Value is null;

    /// <summary>Why no window can be opened; empty when one can.</summary>
    public static string Problem => problem.Value ?? "";

    /// <summary>CI sets the variable so that a missing display fails the window tests instead of skipping them.</summary>
    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            try
            {
                nint display = XOpenDisplay(null);
                if (display == 0) return $"the X display '{x}' cannot be opened";
                XCloseDisplay(display);
                return null;
            }
            catch (DllNotFoundException)
            {
                return "libX11 is not installed";
            }
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "", wayland);
            return File.Exists(socket) ? null : $"the Wayland socket '{socket}' does not exist";
        }
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
