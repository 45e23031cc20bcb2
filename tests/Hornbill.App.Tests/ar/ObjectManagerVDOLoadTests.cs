/*
 * Follows a page's content from the first sighting through its load to display or failure. Page
 * builds a manager with a loading display, and the tests then report sightings and losses, either
 * through the scene or by calling FoundObj and LostObj directly. The load runs over several
 * frames, so WaitForLoad steps until it has ended before results are checked. The pack folder and
 * platform are settled before the page is made, because its file path follows from them.
 */
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.AR;

public sealed class ObjectManagerVDOLoadTests : AppTest
{
    private readonly ArScene _ar;

    public ObjectManagerVDOLoadTests() => _ar = new ArScene(T);

    private ObjectManagerVDO Page(string assetName = "bio_5_1", Action<ObjectManagerVDO>? setUp = null)
    {
        var page = _ar.Page(assetName, m =>
        {
            m.isVDO = true;
            m.canvasLoad = T.Create(assetName + " loading");
            m.loadingText = m.canvasLoad.AddComponent<Text>();
            // Runs after the defaults above, so a test can add to them or replace them before the
            // page's first frame.
            setUp?.Invoke(m);
        });
        T.Step();
        return page;
    }

    /// <summary>
    /// Ends on success or when the routine is done without content, so that a failed load does not
    /// keep the wait running. While no routine exists yet, the pattern does not match and stepping
    /// goes on.
    /// </summary>
    private void WaitForLoad(ObjectManagerVDO page) =>
        T.StepUntilReal(() => page.isHasContent || page.loadRoutine is { IsDone: true }, what: "content loaded");

    [Fact]
    public void The_first_sighting_loads_the_bundle_shows_the_content_and_starts_its_media()
    {
        string folder = ContentPack.Write(T, "bio_5_1");
        var page = Page();
        Assert.Equal(Path.Combine(folder, "bio_5_1_Android.pack3d"), page.localFile);
        Assert.Contains("Local File : " + page.localFile, T.LogLines());

        _ar.Found(page);
        // The sighting only starts the load, so there is no content until later frames have run.
        Assert.Null(page.content);
        WaitForLoad(page);

        var content = page.content!;
        Assert.True(content.ActiveSelf);
        Assert.Same(page.onMarker, content.Transform.Parent);
        var model = Assert.IsType<InteractiveModel>(page.vdoManager);
        Assert.Equal(Path.Combine(folder, "VDO", "clip.hbfs"), model.media!.Url);
        Assert.Equal(1f, page.sumProgress);
        Assert.True(page.isLockReady);
        Assert.Contains("Load VDO", T.LogLines());
        Assert.Contains("Media Count ==> 1", T.LogLines());
        Assert.Equal("Initialize.", page.loadingText!.Value);
        Assert.Same(model, SystemLock.vdoManagerNow);

        T.StepUntilReal(() => model.media.IsPlaying, what: "video playing");
        Assert.True(model._anim!.Enabled && model.audioSource!.IsPlaying);
        Assert.Same(model.mediaSound, model.audioSource.Clip);
    }

    [Fact]
    public void The_loading_text_grows_to_20_percent_while_opening_and_on_to_30_while_initializing()
    {
        // The 24 MiB of padding makes opening the pack slow enough for several progress texts to
        // be seen.
        ContentPack.Write(T, "bio_5_1", paddingBytes: 24 << 20);
        var page = Page();
        var texts = new List<string>();

        page.FoundObj();
        while (!page.isHasContent && page.loadRoutine is { IsDone: false })
        {
            // Records a text only when it differs from the last one. Sampling comes before the
            // step, so the text set in the final frame can be missed; the end of the load is
            // therefore checked through sumProgress.
            if (texts.Count == 0 || texts[^1] != page.loadingText!.Value) texts.Add(page.loadingText!.Value);
            T.Step();
            Thread.Sleep(1);
        }

        // A progress text is a phase word with a full stop, a line break and a figure, such as
        // "Preparing." above "12%". Text of another form becomes -1 and so fails the range check
        // instead of being dropped unnoticed.
        var progress = texts.Where(x => x.Length > 0).Select(x => System.Text.RegularExpressions.Regex.Match(x, @"^(Preparing|Initializing)\.
(\d+)%$"))
            .Select(m => (Phase: m.Groups[1].Value, Percent: m.Success ? int.Parse(m.Groups[2].Value) : -1)).ToList();
        Assert.NotEmpty(progress);
        // initializing starts from the last opening figure shown, which is just under 20 %
        Assert.All(progress, p => Assert.InRange(p.Percent, 0, p.Phase == "Preparing" ? 20 : 30));
        Assert.Contains(progress, p => p.Phase == "Preparing");
        // Being equal to its own sorted copy means that the figures never fall; a repeat, as at
        // the change of phase, is allowed.
        Assert.Equal(progress.Select(p => p.Percent).Order(), progress.Select(p => p.Percent));
        Assert.Equal(1f, page.sumProgress);
    }

    [Fact]
    public void A_page_seen_lost_and_seen_again_during_its_load_shows_the_loading_display_again()
    {
        ContentPack.Write(T, "bio_5_1");
        var page = Page();
        page.canvasLoad!.SetActive(true);

        page.FoundObj();
        page.LostObj();
        Assert.False(page.canvasLoad.ActiveSelf);
        page.FoundObj();
        Assert.True(page.canvasLoad.ActiveSelf);
        WaitForLoad(page);

        Assert.False(page.canvasLoad.ActiveSelf);
        Assert.True(page.content!.ActiveSelf);
    }

    [Fact]
    public void A_page_lost_during_its_load_shows_its_content_only_when_found_again_and_locks_at_the_loss_after()
    {
        ContentPack.Write(T, "bio_5_1");
        var page = Page(setUp: m => m.ar_id = 9);
        page.FoundObj();
        page.LostObj();

        WaitForLoad(page);
        // at its anchor's last place the content would stand over whatever page the camera shows now
        Assert.True(page.isHasContent);
        Assert.False(page.content!.ActiveSelf);
        Assert.False(page.isLockReady);
        Assert.False(page.canvasLoad!.ActiveSelf);
        // The loaded content has not been shown yet, so this loss has nothing to lock. The loss
        // after the next sighting does lock it.
        page.LostObj();
        Assert.False(SystemLock.isLock);

        page.FoundObj();
        Assert.True(page.content.ActiveSelf);
        Assert.Same(page.onMarker, page.content.Transform.Parent);
        Assert.Equal(9, LikeSystem.ar_id);
        page.LostObj();
        Assert.True(SystemLock.isLock);
        Assert.Same(_ar.LockAnchor.Transform, page.content.Transform.Parent);
    }

    [Theory]
    [InlineData("missing", "bio_5_1_Android.pack3d")]
    [InlineData("other template", "no template or entry of that name")]
    [InlineData("no controller", "media controller")]
    public void A_load_that_fails_is_logged_and_never_retried(string what, string logged)
    {
        if (what != "missing") ContentPack.Write(T, what == "other template" ? "bio_5_2" : "bio_5_1", withController: what != "no controller");
        // Puts the pack of bio_5_2 where the one for bio_5_1 is expected: the file is found, but
        // has no entry of the name the page asks for.
        if (what == "other template")
            File.Move(Path.Combine(SceneManager.AR_LocalPath!, "bio_5_2", "bio_5_2_Android.pack3d"),
                Path.Combine(Directory.CreateDirectory(Path.Combine(SceneManager.AR_LocalPath!, "bio_5_1")).FullName, "bio_5_1_Android.pack3d"));
        if (what == "missing") SceneManager.AR_LocalPath = Path.Combine(T.Root, "nowhere");
        var page = Page();

        page.FoundObj();
        WaitForLoad(page);
        T.Steps(2);
        // Kept to compare after a second sighting: the same routine object shows that no new load
        // was started, and Assert.Single that the failure was logged once.
        var routine = page.loadRoutine;
        page.LostObj();
        page.FoundObj();

        Assert.False(page.isHasContent);
        Assert.Same(routine, page.loadRoutine);
        Assert.True(page.canvasLoad!.ActiveSelf);
        Assert.Equal(ObjectManagerVDO.LoadFailedText, page.loadingText!.Value);
        Assert.Single(T.LogLines(LogLevel.Error), l => l.StartsWith("Cannot load the content of ", StringComparison.Ordinal) && l.Contains(logged));
    }

    /// <summary>
    /// Only the part after the last slash or backslash is kept, so ../../../etc/passwd turns into a
    /// file named passwd inside the page's own VDO folder.
    /// </summary>
    [Theory]
    [InlineData("https://packs.example/a/b/c/clip.hbfs", "clip.hbfs")]
    [InlineData("clip.hbfs", "clip.hbfs")]
    [InlineData("../../../etc/passwd", "passwd")]
    [InlineData("videos\\..\\..\\secret.hbfs", "secret.hbfs")]
    [InlineData("https://packs.example/a/..", "")]
    public void Content_videos_are_pointed_at_the_contents_video_folder(string authored, string file)
    {
        SceneManager.AR_LocalPath = "/data/packs/bio";
        var page = Page("bio_5_1");

        Assert.Equal(Path.Combine("/data/packs/bio", "bio_5_1", "VDO", file), page.LocalVideoPath(authored));
    }

    [Fact]
    public void On_ios_the_ios_bundle_is_read()
    {
        // Platform and folder come before the page, whose path is read right after its first
        // frame. The page is never sighted, so no bundle has to exist there.
        T.World.Platform = Engine.Platform.RuntimePlatform.IOS;
        SceneManager.AR_LocalPath = "/data/packs/bio";

        var page = Page("bio_5_1");

        Assert.Equal(Path.Combine("/data/packs/bio", "bio_5_1", "bio_5_1_iOS.pack3d"), page.localFile);
    }
}
