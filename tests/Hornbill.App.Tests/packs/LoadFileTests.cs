/*
 * Drives a LoadFile pack screen from scene load to its end state and checks it through the files
 * on disk, the buttons and captions shown, the log lines and the requests the server received. A
 * test usually sets the server's replies with ServeAll and the files already on disk with
 * WriteLocal, opens the screen with OpenScreen, then runs a download with RunDownload. The order
 * matters: local files are written before the screen opens, because opening it already picks the
 * first state from them. The bundle and video arrays are shared, and their differing lengths let
 * the size comparisons in the screen tell an old file from a current one.
 */
using Hornbill.App.App;
using Hornbill.App.Packs;
using Hornbill.Engine.Devices;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Packs;

/// <summary>
/// xUnit makes a new instance for each test and awaits InitializeAsync before it, so a test gets
/// its own server, port and request list. The test devices are installed into the world before a
/// screen is opened.
/// </summary>
public class LoadFileTests : AppTest, IAsyncLifetime
{
    private PackServer _server = null!;
    private TestDevices _devices = null!;
    /// <summary>
    /// The four lengths differ, and so do the seeds, so a file stored under the wrong name fails
    /// the byte comparison.
    /// </summary>
    private static readonly byte[] CellBundle = Bytes(4000, 1), CellVideo = Bytes(6000, 2), PlantBundle = Bytes(3000, 3), PlantVideo = Bytes(5000, 4);

    public async Task InitializeAsync()
    {
        _server = await PackServer.StartAsync();
        _devices = TestDevices.Install(T.World);
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Builds repeatable content: byte i is i * 7 + seed, cut to eight bits. With seed 1 it starts
    /// 1, 8, 15, and index 37 gives 260, which wraps to 4.
    /// </summary>
    private static byte[] Bytes(int count, byte seed) => Enumerable.Range(0, count).Select(i => (byte)(i * 7 + seed)).ToArray();

    /// <summary>
    /// The /packs part matches the prefix of the paths that ServeAll registers; without it the
    /// server would answer 404.
    /// </summary>
    private string Base => _server.BaseUrl + "/packs";
    /// <summary>
    /// The folder is the persistent data path followed by the subjectPath and folderPath that
    /// PackScreen sets, so a change there must be made here too.
    /// </summary>
    private string Local => T.World.Paths.PersistentDataPath + "/Biology/AR_Biology";

    /// <summary>
    /// Registers two bundles and two videos, with normal replies unless a test names another. A
    /// test that calls neither this nor Put gets 404 for each path.
    /// </summary>
    private void ServeAll(Reply cellBundle = Reply.Normal, Reply cellVideo = Reply.Normal, Reply plantBundle = Reply.Normal, Reply plantVideo = Reply.Normal)
    {
        _server.Put("packs/Biology/AR_Biology/bio_cell/bio_cell_Android.pack3d", CellBundle, cellBundle);
        _server.Put("packs/Biology/AR_Biology/bio_cell/VDO/cell.mp4", CellVideo, cellVideo);
        _server.Put("packs/Biology/AR_Biology/bio_plant/bio_plant_Android.pack3d", PlantBundle, plantBundle);
        _server.Put("packs/Biology/AR_Biology/bio_plant/VDO/plant.mp4", PlantVideo, plantVideo);
    }

    /// <summary>
    /// Registers the loading scene, the pack screen and two empty target scenes before loading, so
    /// that later scene changes have somewhere to go. The three steps let the screen start up
    /// before it is looked for. A urlPath replaces the test server's address, for tests that need a
    /// different or absent server.
    /// </summary>
    private LoadFile OpenScreen(string? urlPath = null)
    {
        Scenes.AddLoadingScene(T.World);
        PackScreen.AddScene(T.World, urlPath ?? Base,
            new FileDownload { contentName = "bio_cell", vdo = ["cell.mp4"] },
            new FileDownload { contentName = "bio_plant", vdo = ["plant.mp4"] });
        T.World.Scenes.Add("AR_Biology", _ => { });
        T.World.Scenes.Add("AR_Biology_Direct", _ => { });
        T.World.Scenes.LoadNow(PackScreen.SceneName);
        T.Steps(3);
        return PackScreen.Find(T.World);
    }

    /// <summary>
    /// Presses the button and steps the world while the real HTTP transfer goes on, until
    /// IsDownloading falls. The extra step gives the screen a frame to show its end state before
    /// the asserts.
    /// </summary>
    private void RunDownload(LoadFile load)
    {
        load.OnClick();
        T.StepUntilReal(() => !load.IsDownloading, what: "download run");
        T.Step();
    }

    /// <summary>
    /// Puts a file in the pack folder as an earlier run would have left it, creating missing parent
    /// folders first because File.WriteAllBytes does not.
    /// </summary>
    private void WriteLocal(string relative, byte[] bytes)
    {
        string path = Local + "/" + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void A_new_screen_lays_out_the_pack_and_waits_in_standby()
    {
        var load = OpenScreen();

        var cell = load.listFileDownload[0];
        Assert.Equal(Local, load.localPath);
        Assert.Equal(Base + "/Biology/AR_Biology/bio_cell/bio_cell_Android.pack3d", cell.urlContent);
        Assert.Equal([Base + "/Biology/AR_Biology/bio_cell/VDO/cell.mp4"], cell.urlVDO);
        // One bundle and one video make two.
        Assert.Equal(2, cell.numberOfFiles);
        // The folders exist as soon as the screen opens, before a download is asked for.
        Assert.True(Directory.Exists(Local + "/bio_cell/VDO"));
        Assert.Equal("BtnDownload", PackScreen.ShownButtons(load));
        Assert.Equal(LoadFile.DownloadCaption, load.progressDownloadText!.Value);
        Assert.Contains("BaseURL : " + Base + "/Biology/AR_Biology", T.LogLines());
        Assert.Equal("Standby", T.LogLines().Last());
    }

    [Fact]
    public void A_fresh_download_shows_entry_progress_and_ends_in_finish()
    {
        // The first bundle stops after 2000 of its 4000 bytes, which keeps the progress still long
        // enough to be read.
        ServeAll(cellBundle: Reply.HoldHalfway);
        var load = OpenScreen();

        load.OnClick();
        // Entry 1 of 2 holds two files, and half of the first has arrived: 0.5 / 2 gives 25%. The
        // load bar covers both entries, so it stands at 0.25 / 2 = 0.125.
        T.StepUntilReal(() => load.progressDownloadText!.Value == "[1/2] --> 25%", what: "halfway caption");
        Assert.Equal(0.125f, load.loadbar!.FillAmount, 3);
        Assert.Equal("[1/2] --> 25%", load.progressUpdateText!.Value);
        // One permit is enough, since only the cell bundle's GET waits at the gate.
        _server.Gate.Release();
        T.StepUntilReal(() => !load.IsDownloading, what: "download run");
        T.Step();

        Assert.Equal(CellBundle, File.ReadAllBytes(Local + "/bio_cell/bio_cell_Android.pack3d"));
        Assert.Equal(PlantVideo, File.ReadAllBytes(Local + "/bio_plant/VDO/plant.mp4"));
        Assert.True(load.isReady);
        Assert.Equal("BtnDelete,BtnPlayAR", PackScreen.ShownButtons(load));
        Assert.Equal(1f, load.loadbar.FillAmount);
        var lines = T.LogLines();
        Assert.Contains("Not Have File : " + Local + "/bio_cell/bio_cell_Android.pack3d", lines);
        Assert.Contains("Vdo[0] : " + Local + "/bio_cell/VDO/cell.mp4", lines);
        Assert.Equal("Finish", lines.Last());
    }

    [Fact]
    public void A_complete_pack_starts_in_finish_and_its_buttons_open_the_ar_scenes()
    {
        ServeAll();
        // Only the bundles are written, no videos: the screen counts the pack as complete by its
        // bundles.
        WriteLocal("bio_cell/bio_cell_Android.pack3d", CellBundle);
        WriteLocal("bio_plant/bio_plant_Android.pack3d", PlantBundle);
        var load = OpenScreen();
        Assert.Equal("BtnDelete,BtnPlayAR", PackScreen.ShownButtons(load));

        load.OnPlayAR();
        T.Steps(3);
        // This route hands the pack folder to the AR scene through the static AR_LocalPath and
        // opens the scene named after the folder, not the one in sceneAR.
        Assert.Equal(Local, SceneManager.AR_LocalPath);
        Assert.Equal("AR_Biology", T.World.Scenes.Current!.Name);
    }

    [Fact]
    public void Download_button_when_ready_opens_the_direct_scene()
    {
        WriteLocal("bio_cell/bio_cell_Android.pack3d", CellBundle);
        WriteLocal("bio_plant/bio_plant_Android.pack3d", PlantBundle);
        var load = OpenScreen();
        // With the pack ready the same press starts no download; it opens the scene in sceneAR and
        // leaves AR_LocalPath unset.
        load.OnClick();
        T.Step();
        Assert.Equal("AR_Biology_Direct", T.World.Scenes.Current!.Name);
        Assert.Null(SceneManager.AR_LocalPath);
    }

    [Fact]
    public void An_unchanged_bundle_skips_its_whole_entry_and_a_changed_one_is_refreshed_with_only_changed_videos()
    {
        ServeAll();
        WriteLocal("bio_cell/bio_cell_Android.pack3d", CellBundle); // same size: skipped, its missing video too
        WriteLocal("bio_plant/bio_plant_Android.pack3d", Bytes(10, 9)); // different size: refreshed
        WriteLocal("bio_plant/VDO/plant.mp4", PlantVideo); // same size: not fetched again
        var load = OpenScreen();
        load.LoadUpdate(); // a complete pack offers its update button only through a scene binding

        // The earlier LoadUpdate call matters: in the ready state this press would open the direct
        // AR scene instead of starting a run.
        RunDownload(load);

        Assert.False(File.Exists(Local + "/bio_cell/VDO/cell.mp4"));
        Assert.Equal(PlantBundle, File.ReadAllBytes(Local + "/bio_plant/bio_plant_Android.pack3d"));
        // Only a GET is ruled out here, as the size of this video may still be asked for. For
        // cell.mp4 below, no request of either kind may appear, because its entry is left at the
        // bundle.
        Assert.DoesNotContain("GET /packs/Biology/AR_Biology/bio_plant/VDO/plant.mp4", _server.Requests);
        Assert.DoesNotContain(_server.Requests, r => r.Contains("cell.mp4"));
        var lines = T.LogLines();
        // Two local files match the server in size, the cell bundle with 4000 bytes and the plant
        // video with 5000, which agrees with the count of two.
        Assert.Equal(2, lines.Count(l => l == "File Updated."));
        Assert.Contains("File Updating.", lines);
        Assert.Contains("Local  file ==> 10", lines);
        Assert.Contains("Server file ==> 3000", lines);
        Assert.Equal("Finish", lines.Last());
    }

    [Fact]
    public void A_reply_without_content_length_is_fetched_again_on_every_run()
    {
        // The HEAD reply carries no length either, so there is no server size to compare with the
        // local 4000 bytes.
        ServeAll(cellBundle: Reply.NoLength);
        WriteLocal("bio_cell/bio_cell_Android.pack3d", CellBundle);
        WriteLocal("bio_plant/bio_plant_Android.pack3d", PlantBundle);
        var load = OpenScreen();
        load.LoadUpdate(); // a complete pack offers its update button only through a scene binding

        RunDownload(load);

        // The local and served bytes are equal in this test, so the request list, not the file
        // content, shows that the bundle was asked for again.
        Assert.Contains("GET /packs/Biology/AR_Biology/bio_cell/bio_cell_Android.pack3d", _server.Requests);
        // Contains compares whole lines here, so this matches only a line with nothing after the
        // arrow: the size was unknown.
        Assert.Contains("Server file ==> ", T.LogLines());
        Assert.Equal(CellBundle, File.ReadAllBytes(Local + "/bio_cell/bio_cell_Android.pack3d"));
    }

    [Fact]
    public void A_bundle_reply_without_a_length_is_refused_so_a_cut_one_is_never_stored_as_whole()
    {
        // This server ignores the path and sends 2000 of the 4000 bytes before closing, so the
        // missing length is the only sign the client can act on.
        using var cutting = new CloseDelimitedServer(CellBundle);
        var load = OpenScreen(urlPath: cutting.BaseUrl + "/packs");

        RunDownload(load);

        Assert.False(File.Exists(Local + "/bio_cell/bio_cell_Android.pack3d"));
        // The folder was made when the screen opened, so GetFiles can list it; an empty result
        // also rules out a leftover part file.
        Assert.Empty(Directory.GetFiles(Local + "/bio_cell"));
        Assert.Contains(T.LogLines(), l => l.StartsWith("Error : ") && l.Contains("does not announce its length"));
        Assert.Equal("Error", T.LogLines().Last());
    }

    [Theory]
    [InlineData(Reply.Normal)]    // the announced length is over the limit: refused before anything is written
    [InlineData(Reply.NoLength)]  // a video may come without a length: refused once it grows past the limit
    public void A_file_larger_than_the_pack_allows_is_refused_and_the_old_one_kept(Reply reply)
    {
        // In the NoLength case only the video lacks a length. The bundle stays normal, since a
        // refused bundle would end the run before the video is reached.
        ServeAll(cellBundle: reply == Reply.NoLength ? Reply.Normal : reply, cellVideo: reply);
        byte[] oldVideo = Bytes(10, 9);
        WriteLocal("bio_cell/VDO/cell.mp4", oldVideo);
        var load = OpenScreen();
        // The 4000 byte bundle is over the limit of 1000 in the first case and exactly at the
        // limit in the second, where it must pass: a file as long as the limit is allowed.
        load.maxBundleBytes = reply == Reply.Normal ? 1000 : CellBundle.Length;
        load.maxVideoBytes = 1000;

        RunDownload(load);

        if (reply == Reply.Normal)
        {
            Assert.False(File.Exists(Local + "/bio_cell/bio_cell_Android.pack3d"));
            Assert.Contains(T.LogLines(), l => l.StartsWith("Error : ") && l.Contains("larger than 1000 bytes"));
            Assert.Equal("Error", T.LogLines().Last());
        }
        else
        {
            // The bundle is stored although the video after it is refused, and the 10 byte old
            // video is still in place, so a new file replaces an old one only once it is complete.
            Assert.Equal(CellBundle, File.ReadAllBytes(Local + "/bio_cell/bio_cell_Android.pack3d"));
            Assert.Equal(oldVideo, File.ReadAllBytes(Local + "/bio_cell/VDO/cell.mp4"));
            Assert.Contains(T.LogLines(), l => l.StartsWith("Error : ") && l.Contains("larger than 1000 bytes"));
        }
        // Polls for up to ten seconds instead of checking once, so a part file that is deleted
        // shortly after the run ends does not fail the test.
        Assert.True(SpinWait.SpinUntil(() => !Directory.EnumerateFiles(Local, "*.part", SearchOption.AllDirectories).Any(), TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Opening_the_screen_removes_the_part_files_a_killed_run_left_and_keeps_one_being_written()
    {
        // Three files each test one condition. This one has the name of a download in progress, a
        // target name plus eight hex digits and .part, and is made five minutes old, so it is
        // removed.
        WriteLocal("bio_cell/VDO/cell.mp4.0badf00d.part", Bytes(5000, 1));
        File.SetLastWriteTimeUtc(Local + "/bio_cell/VDO/cell.mp4.0badf00d.part", DateTime.UtcNow.AddMinutes(-5));
        // The name fits but the file was written just now, so it may belong to a running download
        // and stays.
        WriteLocal("bio_plant/bio_plant_Android.pack3d.00c0ffee.part", Bytes(100, 2));
        // Old enough, but without the hex part in its name, so it is not taken for a download of
        // the screen and stays.
        WriteLocal("bio_plant/notes.part", Bytes(10, 3));
        File.SetLastWriteTimeUtc(Local + "/bio_plant/notes.part", DateTime.UtcNow.AddMinutes(-5));

        OpenScreen();

        Assert.False(File.Exists(Local + "/bio_cell/VDO/cell.mp4.0badf00d.part"));
        Assert.True(File.Exists(Local + "/bio_plant/bio_plant_Android.pack3d.00c0ffee.part"));
        Assert.True(File.Exists(Local + "/bio_plant/notes.part"));
        // The total is 5000 bytes, the first file alone; removing the other two as well would give
        // 5110.
        Assert.Contains("Removed unfinished downloads: 5000 bytes", T.LogLines());
    }

    [Fact]
    public void A_failed_bundle_ends_the_run_and_the_screen_shows_the_error_state()
    {
        // Missing gives 404 for HEAD as well as GET, and no bundle is on disk, so there is nothing
        // to fall back on.
        ServeAll(cellBundle: Reply.Missing);
        var load = OpenScreen();

        RunDownload(load);

        // The run stops at the first entry: the second one is not even asked for.
        Assert.DoesNotContain(_server.Requests, r => r.Contains("bio_plant"));
        Assert.Contains(T.LogLines(), l => l.StartsWith("Error : "));
        Assert.Equal("BtnDownload", PackScreen.ShownButtons(load));
        Assert.Equal(LoadFile.RetryCaption, load.progressDownloadText!.Value);
        Assert.Equal("Error", T.LogLines().Last());
    }

    [Fact]
    public void A_failed_video_skips_only_the_rest_of_its_entry()
    {
        ServeAll(cellVideo: Reply.Missing);
        var load = OpenScreen();

        RunDownload(load);

        // Both bundles arrive, so the run still ends in Finish although this video is absent. A
        // failed bundle with no old copy ends in Error instead.
        Assert.False(File.Exists(Local + "/bio_cell/VDO/cell.mp4"));
        Assert.True(File.Exists(Local + "/bio_plant/VDO/plant.mp4"));
        Assert.Equal("Finish", T.LogLines().Last());
    }

    [Fact]
    public void A_transfer_cut_off_midway_leaves_the_old_file_intact()
    {
        // The reply announces 3000 bytes and breaks off after 1500, so the client can tell that it
        // is cut.
        ServeAll(plantBundle: Reply.CutOffHalfway);
        WriteLocal("bio_cell/bio_cell_Android.pack3d", CellBundle);
        byte[] old = Bytes(100, 5);
        // The old bundle has 100 bytes against 3000 on the server, so it is due for a refresh,
        // while the cell bundle matches and is skipped.
        WriteLocal("bio_plant/bio_plant_Android.pack3d", old);
        var load = OpenScreen();
        load.LoadUpdate();

        RunDownload(load);

        Assert.Equal(old, File.ReadAllBytes(Local + "/bio_plant/bio_plant_Android.pack3d"));
        // GetFiles does not look into VDO or count it, so the single file is the old bundle, with
        // no part file beside it.
        Assert.Single(Directory.GetFiles(Local + "/bio_plant"));
        Assert.Contains(T.LogLines(), l => l.StartsWith("Error : "));
        Assert.Equal("Finish", T.LogLines().Last()); // the old bundle still counts as present
    }

    [Fact]
    public void A_server_that_is_down_gives_the_error_state()
    {
        // Nothing is expected to listen on loopback port 1, so the connection itself fails and no
        // HTTP status comes back.
        var load = OpenScreen(urlPath: "http://127.0.0.1:1/packs");
        RunDownload(load);
        Assert.Equal("Error", T.LogLines().Last());
        Assert.Equal(LoadFile.RetryCaption, load.progressDownloadText!.Value);
    }

    [Theory]
    [InlineData(true, "unreachable")]   // nothing answers: the user is told the server cannot be reached
    [InlineData(false, "failed")]       // the server answers with an error
    public void The_error_state_says_what_went_wrong_and_a_good_run_clears_it(bool serverDown, string note)
    {
        // In the serverDown case these replies go unused, because the screen points at another
        // port.
        ServeAll(cellBundle: Reply.Missing);
        var load = OpenScreen(urlPath: serverDown ? "http://127.0.0.1:1/packs" : null);
        var errorNote = T.Add<Hornbill.Engine.UI.Text>("ErrorNote");
        (load.errorText, load.unreachableNote, load.failedNote) = (errorNote, "unreachable", "failed");
        (load.downloadCaption, load.retryCaption) = ("Download · ดาวน์โหลด", "Try again · ลองใหม่");

        // PackScreen leaves the note, its two wordings and the captions unset, so they must be
        // assigned before this run.
        RunDownload(load);

        Assert.Equal("Error", T.LogLines().Last());
        Assert.Equal(note, errorNote.Value);
        Assert.Equal("Try again · ลองใหม่", load.progressDownloadText!.Value);
        // Going back to standby, here by a direct call, empties the note and puts the download
        // caption back.
        load.LoadStandby();
        Assert.Equal("", errorNote.Value);
        Assert.Equal("Download · ดาวน์โหลด", load.progressDownloadText.Value);
    }

    [Fact]
    public void Without_network_a_press_only_logs_and_a_second_press_during_a_run_is_ignored()
    {
        // Holding the first bundle keeps the run open, so that the second press surely falls
        // inside it.
        ServeAll(cellBundle: Reply.HoldHalfway);
        var load = OpenScreen();
        _devices.Reachability.Reachability = NetworkReachability.NotReachable;
        load.OnClick();
        T.Steps(2);
        Assert.Equal("Error. Check internet connection!", T.LogLines().Last());
        Assert.False(load.IsDownloading);

        _devices.Reachability.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        load.OnClick();
        // Waits until the server has seen the run, so the next press meets a download under way.
        T.StepUntilReal(() => _server.Requests.Count > 0, what: "first request");
        load.OnClick();
        _server.Gate.Release();
        T.StepUntilReal(() => !load.IsDownloading, what: "download run");
        // Requests are recorded with their method, so a HEAD for the same bundle does not count
        // here; a second run would add a second GET.
        Assert.Single(_server.Requests, r => r == "GET /packs/Biology/AR_Biology/bio_cell/bio_cell_Android.pack3d");
    }

    [Fact]
    public void Delete_removes_the_pack_and_reopens_the_screen_in_standby_and_does_nothing_without_a_folder()
    {
        WriteLocal("bio_cell/bio_cell_Android.pack3d", CellBundle);
        WriteLocal("bio_plant/bio_plant_Android.pack3d", PlantBundle);
        var load = OpenScreen();

        load.ClearContent();
        // Deleting loads the scene again, which takes a few steps and builds a new LoadFile, hence
        // the NotSame check below.
        T.Steps(3);

        var reopened = PackScreen.Find(T.World);
        Assert.NotSame(load, reopened);
        Assert.False(File.Exists(Local + "/bio_cell/bio_cell_Android.pack3d"));
        Assert.Equal("BtnDownload", PackScreen.ShownButtons(reopened));

        // The reopened screen has made its folders again, so they must be removed to reach the
        // case without a folder.
        Directory.Delete(Local, recursive: true);
        reopened.ClearContent();
        T.Step();
        // The same instance is still there, so the scene was not loaded again.
        Assert.Same(reopened, PackScreen.Find(T.World));
    }
}
