/*
 * Checks that MachineDeviceId gives the same id for the same app and machine, taken from a machine
 * id file or, failing that, from a file it keeps in the given folder.
 */
using Hornbill.Desktop.Plugins;
using Hornbill.Desktop.Tests.Support;

namespace Hornbill.Desktop.Tests.Plugins;

public sealed class MachineDeviceIdTests
{
    [Fact]
    public void IsStablePerAppAndDoesNotShowTheMachineId()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("machine-id"), "0123456789abcdef0123456789abcdef\n");

        string first = MachineDeviceId.For("Hornbill", folder.Path, [folder.File("machine-id")]);

        Assert.Equal(first, MachineDeviceId.For("Hornbill", folder.Path, [folder.File("machine-id")]));
        Assert.NotEqual(first, MachineDeviceId.For("Other app", folder.Path, [folder.File("machine-id")]));
        // The machine id repeats these 16 characters twice, so even half of it showing through
        // fails.
        Assert.DoesNotContain("0123456789abcdef", first);
        Assert.Equal(64, first.Length);
    }

    [Fact]
    public void WithoutAMachineIdAKeptRandomOneStandsIn()
    {
        using var folder = new TempFolder();
        string first = MachineDeviceId.For("Hornbill", folder.Path, [folder.File("missing")]);

        Assert.True(File.Exists(folder.File(MachineDeviceId.FallbackFileName)));
        // A newly drawn random id would differ, so this call must read the kept file.
        Assert.Equal(first, MachineDeviceId.For("Hornbill", folder.Path, [folder.File("missing")]));
    }
}
