using System.Diagnostics;

namespace Hornbill.Desktop.Plugins;

/// <summary>
/// Hands a file or an address to the desktop's opener (<c>xdg-open</c>). The target is passed as one argument,
/// never through a shell, so nothing in it can run a command.
/// </summary>
public sealed class DesktopOpener(string program = "xdg-open")
{
    /// <summary>Starts the opener; false with a reason when it cannot be started.</summary>
    public bool TryOpen(string target, out string error)
    {
        ArgumentNullException.ThrowIfNull(target);
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(target);
            using var process = Process.Start(start);
            if (process is null) { error = $"{program} did not start"; return false; }
            // the opener detaches the viewer; reading its output keeps a chatty opener from blocking on a full pipe
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            error = "";
            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = $"{program} is not available ({e.Message}); install xdg-utils";
            return false;
        }
    }
}
