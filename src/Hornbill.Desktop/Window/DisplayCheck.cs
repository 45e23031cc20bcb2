namespace Hornbill.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. GLFW's start-up fails inside Raylib without coming back as an error
/// when the X display is missing, so the program looks for the display's socket first. (Asking X itself by
/// opening and closing a connection just before GLFW does makes GLFW's own connection fail now and then.)
/// </summary>
public static class DisplayCheck
{
    public const string SocketFolder = "/tmp/.X11-unix";

    public static bool CanOpenWindow() => CanOpenWindow(
        Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), SocketFolder);

    public static bool CanOpenWindow(string? display, string? waylandDisplay, string socketFolder)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(waylandDisplay)) return true;
        if (string.IsNullOrEmpty(display)) return false;
        // ":N" and ":N.S" are local displays with a socket; "host:N" is reached over the network and left to GLFW
        if (!display.StartsWith(':')) return true;
        string number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return false;
        return File.Exists(Path.Combine(socketFolder, "X" + number));
    }
}
