/*
 * Checks that stored settings reach the disk and survive damage to their files. Each test uses the
 * persistent data folder of a TestWorld and opens a second StoredSettings on it, or looks at the
 * files, to see what was really saved. No save or close call is made, so a value must be on disk
 * by the time its setter returns.
 */
using Hornbill.Engine.Platform;
using Hornbill.Testing;

namespace Hornbill.Engine.Tests.Platform;

public class StoredSettingsTests
{
    [Fact]
    public void Values_survive_a_reopen()
    {
        using var t = new TestWorld();
        var folder = t.World.Paths.PersistentDataPath;
        var settings = new StoredSettings(folder);
        settings.SetString("Poll", "true");
        settings.SetInt("Language", 2);
        settings.SetString("1234", "true");
        // The deletion has to be written as well, or the key would return on reopening.
        settings.DeleteKey("1234");

        var reopened = new StoredSettings(folder);

        Assert.Equal("true", reopened.GetString("Poll"));
        Assert.Equal(2, reopened.GetInt("Language"));
        Assert.False(reopened.HasKey("1234"));
        Assert.Equal("fallback", reopened.GetString("Missing", "fallback"));
        Assert.Equal(0, reopened.GetInt("Poll")); // a string is not read as an int
    }

    [Fact]
    public void A_write_torn_by_a_kill_leaves_the_last_accepted_values()
    {
        using var t = new TestWorld();
        var folder = t.World.Paths.PersistentDataPath;
        new StoredSettings(folder).SetString("Poll", "true");
        // a kill during a write can only leave a half-written temporary file beside the real one
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName + ".tmp"), "{\"Poll\": \"tr");

        // The real file is the one read; the broken temporary file must neither replace it nor
        // make loading fail.
        var reopened = new StoredSettings(folder);

        Assert.Equal("true", reopened.GetString("Poll"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_reported()
    {
        using var t = new TestWorld();
        var folder = t.World.Paths.PersistentDataPath;
        // WriteAllText does not create folders, so the TestWorld must already have made this one.
        File.WriteAllText(Path.Combine(folder, StoredSettings.FileName), "not json");
        var warnings = new List<string>();

        var settings = new StoredSettings(folder, warnings.Add);
        // Saving after the failed load shows that the settings remain usable and that a new file
        // takes the old name.
        settings.SetString("Poll", "true");

        // One warning in total: loading reports the problem, and the later write adds none.
        Assert.Single(warnings);
        Assert.True(File.Exists(Path.Combine(folder, StoredSettings.FileName + ".unreadable")));
        Assert.Equal("true", new StoredSettings(folder).GetString("Poll"));
    }

    [Fact]
    public void World_settings_live_in_the_persistent_data_folder()
    {
        using var t = new TestWorld();
        t.World.Settings.SetInt("Language", 1);
        Assert.True(File.Exists(Path.Combine(t.World.Paths.PersistentDataPath, StoredSettings.FileName)));
    }
}
