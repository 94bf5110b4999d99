namespace Crashfield.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux and the BSDs the window library needs an X server
/// (or Wayland) and crashes the process when there is none, so the game looks before it asks.
/// </summary>
internal static class DisplayCheck
{
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return HasX11(Environment.GetEnvironmentVariable("DISPLAY"))
            || HasWayland(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));
    }

    /// <summary>A local display (":0", ":1.0") needs its socket; a remote one ("host:0") is taken on trust.</summary>
    internal static bool HasX11(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            return false;
        }

        if (!display.StartsWith(':'))
        {
            return true;
        }

        string number = display[1..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) && File.Exists($"/tmp/.X11-unix/X{number}");
    }

    internal static bool HasWayland(string? display, string? runtimeDir)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            return false;
        }

        string socket = Path.IsPathRooted(display) ? display : Path.Combine(runtimeDir ?? string.Empty, display);
        return File.Exists(socket);
    }
}
