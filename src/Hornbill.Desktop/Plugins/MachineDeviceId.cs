using System.Security.Cryptography;
using System.Text;

namespace Hornbill.Desktop.Plugins;

/// <summary>
/// A stable device identifier that does not reveal the machine id: a SHA-256 of the machine id and the app's
/// name. Without a machine id, a random one is made once and kept in the data folder.
/// </summary>
public static class MachineDeviceId
{
    public const string FallbackFileName = "device-id";

    public static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public static string For(string appName, string dataFolder, IReadOnlyList<string>? machineIdFiles = null)
    {
        ArgumentNullException.ThrowIfNull(appName);
        string? machine = null;
        foreach (string file in machineIdFiles ?? MachineIdFiles)
            if ((machine = ReadMachineId(file)) is not null) break;
        if (machine is null)
        {
            string kept = Path.Combine(dataFolder, FallbackFileName);
            machine = ReadMachineId(kept);
            if (machine is null)
            {
                machine = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                Directory.CreateDirectory(dataFolder);
                File.WriteAllText(kept, machine);
            }
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(machine + "\n" + appName));
        return Convert.ToHexStringLower(hash);
    }

    private static string? ReadMachineId(string path)
    {
        try
        {
            string text = File.ReadAllText(path).Trim();
            return text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
