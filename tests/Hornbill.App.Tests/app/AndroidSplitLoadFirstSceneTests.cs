/*
 * Drives the app's first scene in a test world and checks which scenes open, what is logged and
 * what is copied. Start builds the world and its build list, WriteDatasets puts source files in
 * the streaming folder, and a test then opens First and steps time. On Android with an expansion
 * file the datasets are copied before the app goes on; elsewhere, or without that file, it goes on
 * at once. World and folder sit in fields so that Dispose can remove them.
 */
using Hornbill.App.App;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Testing;

namespace Hornbill.App.Tests.App;

public sealed class AndroidSplitLoadFirstSceneTests : AppTest
{
    private TestWorld? _world;
    private string? _obbRoot;
    private List<string> _opened = [];

    /// <summary>
    /// Builds a world separate from the base class's T, so the tests here must use the returned
    /// one. The Poll setting decides where Loading leads: with "yes" the tests expect the home
    /// scene, without it Registration.
    /// </summary>
    private TestWorld Start(RuntimePlatform platform, bool expansionFile = false, bool poll = false)
    {
        if (expansionFile)
        {
            // the app's folders sit under a folder whose name marks an expansion file
            _obbRoot = Path.Combine(Path.GetTempPath(), "hornbill-test-" + Guid.NewGuid().ToString("N"), "main.3.org.hornbill.obb");
            _world = new TestWorld(platform, _obbRoot);
        }
        else _world = new TestWorld(platform);
        var w = _world.World;
        if (poll) w.Settings.SetString("Poll", "yes");
        _opened = Scenes.AddLoadingScene(w);
        Scenes.Add<AndroidSplitLoadFirstScene>(w, "First", s => s.nextScene = "Registration");
        Scenes.AddEmpty(w, "Registration");
        Scenes.AddEmpty(w, SceneManager.HomeScene);
        return _world;
    }

    /// <summary>
    /// Reads the start value of paths from a component made outside any world, so the expected list
    /// follows the component itself.
    /// </summary>
    private static string[] DatasetPaths => new AndroidSplitLoadFirstScene().paths;

    private void WriteDatasets(TestWorld t, params string[] skip)
    {
        // The text holds the path, so a copy that lands under another dataset's name is noticed.
        foreach (var path in DatasetPaths.Except(skip))
        {
            string file = Path.Combine(t.World.Paths.StreamingAssetsPath, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "dataset " + path);
        }
    }

    private static int Extracted(TestWorld t) => t.LogLines().Count(l => l.StartsWith("Extracting ", StringComparison.Ordinal));

    [Fact]
    public void On_android_every_dataset_is_copied_again_and_the_app_starts_5_seconds_after_the_last_copy()
    {
        var t = Start(RuntimePlatform.Android, expansionFile: true);
        WriteDatasets(t);
        // An older copy with other text is already in place; the final loop passes only if it is
        // overwritten.
        string stale = Path.Combine(t.World.Paths.PersistentDataPath, "Trakvo/ZUNO_Biology.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "copy of an earlier run");
        t.World.Scenes.LoadNow("First");

        // The wait is on the log lines, and only then does the 5 second delay get measured: 4.9 is
        // still short of it, 4.9 + 0.2 = 5.1 is past it.
        t.StepUntilReal(() => Extracted(t) == 16, what: "16 files extracted");
        t.Advance(4.9f);
        // The first entry is First itself, so Skip(1) leaves what opened after it.
        Assert.Empty(_opened.Skip(1));
        t.Advance(0.2f);

        Assert.Equal(["First", "Loading", "Registration"], _opened);
        Assert.Equal(DatasetPaths.Select(p => "Extracting " + p + " to Persistant Data"),
            t.LogLines().Where(l => l.StartsWith("Extracting ", StringComparison.Ordinal)));
        foreach (var path in DatasetPaths)
            Assert.Equal("dataset " + path, File.ReadAllText(Path.Combine(t.World.Paths.PersistentDataPath, path)));
    }

    [Fact]
    public void An_unreadable_dataset_is_logged_and_skipped()
    {
        var t = Start(RuntimePlatform.Android, expansionFile: true);
        WriteDatasets(t, skip: "Trakvo/2019_dara_m4.xml");
        t.World.Scenes.LoadNow("First");

        // Waits for both signs, since the error line alone does not tell that the other 16 - 1 =
        // 15 datasets are done.
        t.StepUntilReal(() => t.LogLines().Any(l => l.StartsWith("Error unpacking:", StringComparison.Ordinal)) && Extracted(t) == 15);
        t.Advance(5.1f);

        string line = Assert.Single(t.LogLines(LogLevel.Error), l => l.StartsWith("Error unpacking:", StringComparison.Ordinal));
        // The log names the source as a file URI, not as a plain path.
        Assert.EndsWith(" path: " + new Uri(t.World.Paths.StreamingAssetsPath).AbsoluteUri + "/Trakvo/2019_dara_m4.xml", line);
        Assert.False(File.Exists(Path.Combine(t.World.Paths.PersistentDataPath, "Trakvo/2019_dara_m4.xml")));
        Assert.Equal(["First", "Loading", "Registration"], _opened);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false, "Registration")]
    [InlineData(RuntimePlatform.IOS, false, "Registration")]
    [InlineData(RuntimePlatform.Desktop, true, SceneManager.HomeScene)]
    public void Elsewhere_nothing_is_copied_and_the_next_scene_opens_on_the_first_frame(RuntimePlatform platform, bool poll, string expected)
    {
        var t = Start(platform, poll: poll);
        WriteDatasets(t);
        t.World.Scenes.LoadNow("First");

        // LoadNow has opened First already; one step reaches Loading, the next the expected scene.
        t.Step();
        Assert.Equal(["First", "Loading"], _opened);
        t.Step();

        Assert.Equal(expected, _opened[^1]);
        Assert.Equal(0, Extracted(t));
        Assert.False(Directory.Exists(Path.Combine(t.World.Paths.PersistentDataPath, "Trakvo")));
    }

    [Fact]
    public void On_android_without_an_expansion_file_one_line_is_logged_and_the_app_goes_on()
    {
        var t = Start(RuntimePlatform.Android, poll: true);
        t.World.Scenes.LoadNow("First");

        t.Steps(3);

        Assert.Equal(["First", "Loading", SceneManager.HomeScene], _opened);
        Assert.Single(t.LogLines(), l => l.StartsWith("No expansion file", StringComparison.Ordinal));
        Assert.Equal(0, Extracted(t));
    }

    [Fact]
    public void The_first_start_logs_every_dataset_path_as_an_error_in_order()
    {
        var t = Start(RuntimePlatform.Desktop);
        t.World.Scenes.LoadNow("First");

        t.Step();

        // Take(16) leaves out error lines logged later.
        Assert.Equal(DatasetPaths, t.LogLines(LogLevel.Error).Take(16));
        Assert.Equal(16, DatasetPaths.Length);
    }

    public override void Dispose()
    {
        // The world is closed before its folder goes. The parent is deleted because it carries the
        // unique name, and an IOException is swallowed so that a leftover folder cannot fail a
        // test.
        _world?.Dispose();
        if (_obbRoot is not null)
            try { Directory.Delete(Path.GetDirectoryName(_obbRoot)!, recursive: true); } catch (IOException) { }
        base.Dispose();
    }
}
