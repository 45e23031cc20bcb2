/*
 * Plays lesson pages with simulated taps, drags and clock steps, then checks what is shown, what
 * sounds and where cards lie. Tests begin with Loaded, which returns the page's root, and find
 * parts below it by type with Only or by name with ButtonOf. Pages that open on an intro need
 * Start before the lesson itself is used. Lesson scripts keep some state in static members, such
 * as ScriptCheckDrag.AnimQuset, and the shared collection keeps its tests from running in
 * parallel.
 */
using Hornbill.App.App;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Studio.Lessons;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Lessons;

/// <summary>The sample guided lesson pages, built, written as bundles, loaded back as the app loads them, and played headless.</summary>
[Collection(LessonStatics.Name)]
public sealed class GuidedLessonPageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so no scene objects pass from one test to
    /// the next.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the page with the given lesson key, saves it to a temporary bundle, and returns a
    /// copy instantiated from that file. References lost in saving or loading therefore show up in
    /// the tests.
    /// </summary>
    private SceneObject Loaded(string lesson)
    {
        App.AppComponents.Register();
        // The search goes by lesson key across the volumes, passing over pages without a guided
        // lesson. The volume is kept with the page because the builder needs both.
        var (volume, page) = VolumeSource.LoadAll(RepositoryPaths.Content)
            .SelectMany(v => v.Pages.Select(p => (Volume: v, Page: p)))
            .First(x => x.Page.Content.Guided?.Lesson == lesson);
        var writer = new ContentBundleWriter();
        string folder = RepositoryPaths.NewTempFolder();
        using (_t.World.BeginBuild())
        {
            var root = GuidedLessons.Build(_t.World, new BundleAssets(writer), volume, page, Path.Combine(folder, "media"));
            writer.AddTemplate(page.Name, root);
            // The built original is removed, so what the tests touch can only be the copy from the
            // bundle. It is gone before Save runs, so AddTemplate has to take what it needs while
            // the object still exists.
            _t.World.Destroy(root);
        }
        string path = Path.Combine(folder, page.Name + ".pack3d");
        writer.Save(path);
        var bundle = ContentBundle.Open(path);
        var content = bundle.Instantiate(_t.World, page.Name);
        // Unloaded straight away: the instantiated content has to work without the open bundle.
        bundle.Unload();
        _t.Steps(2);
        return content;
    }

    /// <summary>
    /// Hidden objects are searched too, since lessons keep questions and buttons inactive until
    /// their turn. None or several of the type fails the test.
    /// </summary>
    private static T Only<T>(SceneObject content) where T : Component => Assert.Single(content.GetComponentsInChildren<T>(includeInactive: true));

    private void Start(SceneObject content)
    {
        var intro = Only<LessonIntro>(content);
        Assert.True(intro.Intro!.ActiveInHierarchy, "the lesson opens on its intro");
        _t.Tap(intro.ButtonIntro!.GetComponent<Button>()!);
        _t.Steps(2);
    }

    /// <summary>
    /// Steps the world until the source falls silent, and fails with the given text if that does
    /// not happen within the limit.
    /// </summary>
    private void UntilQuiet(AudioSource source, string what) => _t.StepUntil(() => !source.IsPlaying, 60 * 30, what: what);

    [Fact]
    public void The_fish_page_is_counted_to_ten_by_tapping_its_number_buttons()
    {
        var content = Loaded("fish");
        Start(content);
        var lesson = Only<ScriptControllerAnim>(content);
        var sound = lesson.GetComponent<AudioSource>()!;
        // Checks that the references in these arrays survived saving and loading, before the test
        // relies on them.
        Assert.DoesNotContain(lesson.Fish, f => f is null);
        Assert.DoesNotContain(lesson.FishAnim, a => a is null);

        _t.Advance(42.1f);
        Assert.True(lesson.Finger!.ActiveInHierarchy);
        var taps = content.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.Name.StartsWith("Tap", StringComparison.Ordinal)).ToArray();
        Assert.Equal(8, taps.Length);
        // Eight steps match the eight buttons: step 26 uses taps[0] and step 33 uses taps[7]. The
        // expected number of visible fish is step - 23, so 3 after the first tap and 10 after the
        // last. Skip(1) leaves the first array entry out of the count.
        for (int step = 26; step <= 33; step++)
        {
            // The narration has to end before the next tap.
            UntilQuiet(sound, $"the narration before step {step}");
            _t.Tap(taps[step - 26]);
            Assert.Equal(step - 23, lesson.Fish.Skip(1).Count(f => f!.ActiveSelf));
        }
        _t.Advance(9f);
        Assert.True(lesson.BtnReset!.ActiveInHierarchy);
    }

    [Fact]
    public void The_melting_page_asks_its_two_questions_and_plays_on_after_each_right_answer()
    {
        var content = Loaded("melting333");
        Start(content);
        var lesson = Only<ScriptAnim333>(content);
        var anim = lesson.GetComponent<Animator>()!;
        var first = Only<ScriptController61>(content);
        var second = Only<ScriptController62>(content);

        _t.Tap(lesson.btn1[0]!.GetComponent<Button>()!);
        _t.StepUntil(() => lesson.Choi1!.ActiveInHierarchy, 60 * 10, what: "the first question");
        // A wrong card first: the wrong mark appears, is gone after a while, and the box is empty
        // again, so the same question can be answered a second time.
        Answer(first, right: false);
        Assert.True(first.imgfalse!.ActiveSelf);
        _t.Advance(2.2f);
        Assert.False(first.imgfalse.ActiveSelf);
        Assert.Null(first.SS4!.item);
        Answer(first, right: true);
        _t.StepUntil(() => lesson.Choi2!.ActiveInHierarchy, 60 * 10, what: "the second question");
        Assert.False(lesson.Choi1!.ActiveSelf);
        // Steps on a little to show that the animation stays in its question state and does not
        // run past it unanswered.
        _t.Steps(2);
        Assert.True(anim.CurrentStateInfo.IsName("Question2"), "the boiling water waits for the second answer");

        Answer(second, right: true);
        _t.StepUntil(() => lesson.btnresetGame!.ActiveInHierarchy, 60 * 10, what: "the again button");
        Assert.True(lesson.ImgTrue!.ActiveSelf && lesson.Animstar!.ActiveSelf);
        Assert.False(lesson.Choi2!.ActiveSelf);

        _t.Tap(lesson.btnresetGame!.GetComponent<Button>()!);
        _t.Steps(2);
        Assert.True(anim.CurrentStateInfo.IsName("Take01"));
        // Starting again must put the cards of both questions, used or not, back under the parent
        // of their own pos.
        Assert.All(first.Drag.Concat(second.Drag), card => Assert.Same(card!.pos!.Parent, card.Transform.Parent));
    }

    /// <summary>Drags the right (or a wrong) card of a question into its box and presses send.</summary>
    private void Answer(PanelQuestion question, bool right)
    {
        var slot = question.SS4!;
        // Comparing with right picks either kind: for true the first card that is the box's
        // expected answer, for false the first card that is not.
        var card = question.Drag.First(c => ReferenceEquals(c!.SceneObject, slot.Answer[0]) == right)!;
        _t.Drag(card, slot);
        // The send button is looked up beside the box, under the same parent, so the right one is
        // pressed when a page has two questions.
        var send = slot.Transform.Parent!.Find("BtnSend")!.GetComponent<Button>()!;
        _t.Tap(send);
        _t.Steps(2);
    }

    [Fact]
    public void The_views_page_shows_its_two_cameras_in_its_windows_and_replays_silently()
    {
        var content = Loaded("views323");
        var top = Only<ScripCamShowShape>(content);
        var front = Only<ScriptCameraShowShape>(content);
        // Two separate cameras, each feeding its own window; a shared camera or swapped textures
        // would fail here.
        Assert.NotSame(top.ShpaeCamera, front.ShpaeCamera);
        foreach (var overlay in new CameraShapeOverlay[] { top, front })
            Assert.Same(overlay.ShpaeCamera!.TargetTexture!.Texture, overlay.overlayImage!.Texture);
        var house = Only<ScriptAnim323>(content);
        Assert.NotNull(house.GetComponentInParent<ScriptMoveAnim>());

        _t.Advance(8f);
        Assert.True(house.GetComponent<AudioSource>()!.IsPlaying, "the explanation follows the building");
        _t.Tap(content.GetComponentsInChildren<Button>().Single(b => b.Name == "BtnReplay"));
        _t.Steps(2);
        // Replay cuts the explanation off, and a normalized time below 0.1 means the animation is
        // back in its first tenth.
        Assert.False(house.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(house.GetComponent<Animator>()!.CurrentStateInfo.NormalizedTime < 0.1f);
    }

    /// <summary>
    /// Finds a button by name even while it is hidden. Single throws if the name is absent or used
    /// twice on the page.
    /// </summary>
    private Button ButtonOf(SceneObject content, string name) => content.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    [Fact]
    public void The_orbits_page_asks_its_question_after_the_turn_and_plays_again_from_its_button()
    {
        var content = Loaded("orbits345");
        var lesson = Only<ScriptAnimP345>(content);
        // Early in the turn the question must still be hidden while the narration already plays.
        _t.Advance(0.2f);
        Assert.False(lesson.Quest345!.ActiveSelf || lesson.Nude!.ActiveSelf);
        Assert.True(lesson.GetComponent<AudioSource>()!.IsPlaying, "the narration plays with the turn");

        _t.Advance(9f);
        Assert.True(lesson.Quest345.ActiveSelf && lesson.Nude.ActiveSelf);
        _t.Tap(ButtonOf(content, "BtnOK"));
        Assert.False(lesson.Quest345.ActiveSelf);

        // Replay has to hide Nude again as well as rewind the animation, since the question was
        // already closed by BtnOK.
        _t.Tap(ButtonOf(content, "BtnReplay"));
        _t.Advance(0.3f);
        Assert.False(lesson.Nude.ActiveSelf);
        Assert.True(lesson.GetComponent<Animator>()!.CurrentStateInfo.NormalizedTime < 0.1f);
    }

    [Fact]
    public void The_flight_page_says_its_narration_again_from_the_start_with_every_replay()
    {
        var content = Loaded("flight351");
        var source = Only<ScriptReplay351>(content).GetComponent<AudioSource>()!;
        _t.Advance(1.5f);
        Assert.True(source.IsPlaying);

        // Unlike on the views page, the narration must be sounding after a replay, with the
        // animation back near its start.
        _t.Tap(ButtonOf(content, "BtnReplay"));
        _t.Steps(2);
        Assert.True(source.IsPlaying);
        Assert.True(Only<ScriptReplay351>(content).GetComponent<Animator>()!.CurrentStateInfo.NormalizedTime < 0.1f);
    }

    [Fact]
    public void The_launch_page_pauses_stops_and_replays_from_its_buttons_and_puts_a_slid_rocket_back()
    {
        var content = Loaded("launch312");
        var lesson = Only<ScriptControllerP312>(content);
        _t.Advance(3f);

        // One button does both: the first tap disables the animator, which holds the pose, and the
        // second enables it again.
        _t.Tap(ButtonOf(content, "BtnPlayAndPause"));
        Assert.False(lesson.Anim!.Enabled);
        _t.Tap(ButtonOf(content, "BtnPlayAndPause"));
        Assert.True(lesson.Anim.Enabled);

        _t.Tap(ButtonOf(content, "BtnStop"));
        Assert.True(lesson.IsStopped);
        // After a stop the same button has to clear the stopped state and also set the animation
        // going.
        _t.Tap(ButtonOf(content, "BtnPlayAndPause"));
        Assert.False(lesson.IsStopped);
        Assert.True(lesson.Anim.Enabled);

        // Shifts the object directly, in place of a slide by hand. BtnView must bring it back to
        // the position of Box, with a small tolerance for float rounding.
        lesson.Transform.Position += new System.Numerics.Vector3(0.03f, 0, 0);
        _t.Tap(ButtonOf(content, "BtnView"));
        Assert.True(System.Numerics.Vector3.Distance(lesson.Box!.Transform.Position, lesson.Transform.Position) < 1e-5f);
    }

    /// <summary>Drags each box's right card into it and presses the sheet's send button.</summary>
    private void Fill(ScriptCheckDrag sheet)
    {
        // The right card is found by object identity with the box's first answer, not by name, and
        // each box is filled before the sheet is sent.
        foreach (var slot in sheet.SS)
            _t.Drag(sheet.Drag.First(c => ReferenceEquals(c!.SceneObject, slot!.Answer[0]))!, slot!);
        _t.Tap(sheet.Transform.Find("BtnSend")!.GetComponent<Button>()!);
        _t.Steps(2);
    }

    [Fact]
    public void The_dissolving_page_swaps_the_glass_after_the_first_answer_opens_the_second_and_starts_over()
    {
        var content = Loaded("dissolving344");
        var lesson = Only<Anim344>(content);
        Assert.False(lesson.model2!.ActiveSelf);
        _t.Advance(1.7f);
        Assert.True(lesson.Quest1!.ActiveSelf);

        // A right first sheet hides the first model and its question and shows the second model.
        Fill(lesson.CD1!);
        Assert.False(lesson.model1!.ActiveSelf || lesson.Quest1.ActiveSelf);
        Assert.True(lesson.model2.ActiveSelf);
        // The flag is static, so a value left true would outlast this page and reach the next
        // lesson.
        Assert.False(ScriptCheckDrag.AnimQuset);

        _t.Tap(ButtonOf(content, "BtnNext"));
        Assert.True(lesson.Quest2!.ActiveSelf && lesson.ImgTrue2!.ActiveSelf);
        Fill(lesson.CD2!);
        Assert.True(lesson.CD2!.imgTruel!.ActiveSelf);

        // Starting over must undo both halves: models, questions and marks return to their first
        // state, and the cards of both sheets go back to their places.
        _t.Tap(ButtonOf(content, "BtnAgain"));
        _t.Steps(2);
        Assert.True(lesson.model1.ActiveSelf);
        Assert.False(lesson.model2.ActiveSelf || lesson.Quest2.ActiveSelf || lesson.ImgTrue2.ActiveSelf || lesson.CD2.imgTruel.ActiveSelf);
        Assert.All(lesson.CD1!.Drag.Concat(lesson.CD2.Drag), card => Assert.Same(card!.pos!.Parent, card.Transform.Parent));
        Assert.True(lesson.AnimQuest!.CurrentStateInfo.NormalizedTime < 0.1f, "the stirring starts over");
    }
}
