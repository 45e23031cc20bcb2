using System.Security.Cryptography;
using System.Text;

namespace Hornbill.Engine.Devices;

/// <summary>A stable identifier of this device for the online services; never the raw machine id.</summary>
public interface IDeviceIdentifier
{
    string DeviceUniqueIdentifier { get; }
}

/// <summary>
/// SHA-256 of the machine id (or, where there is none, of a random id kept in the persistent data folder) salted
/// with the application's name: stable across runs, the same for every install on one machine, and not the
/// machine id itself, which other programs could correlate.
/// </summary>
public sealed class HashedDeviceIdentifier : IDeviceIdentifier
{
    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    private readonly Lazy<string> _id;

    public HashedDeviceIdentifier(string persistentDataPath, string application = "Hornbill", IEnumerable<string>? machineIdFiles = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(persistentDataPath);
        var files = machineIdFiles?.ToArray() ?? MachineIdFiles;
        _id = new Lazy<string>(() => Hash(application, ReadMachineId(files) ?? StoredRandomId(persistentDataPath)));
    }

    public string DeviceUniqueIdentifier => _id.Value;

    private static string Hash(string application, string machineId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(application + "\n" + machineId)))[..40];

    private static string? ReadMachineId(string[] files)
    {
        foreach (var file in files)
        {
            try
            {
                string id = File.ReadAllText(file).Trim();
                if (id.Length > 0) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private static string StoredRandomId(string folder)
    {
        string path = Path.Combine(folder, "device-id");
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept) return kept;
            string made = Guid.NewGuid().ToString("N");
            string temp = path + ".tmp";
            File.WriteAllText(temp, made);
            File.Move(temp, path, overwrite: true);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unstored-" + Environment.MachineName; // still not the raw machine id once hashed
        }
    }
}
