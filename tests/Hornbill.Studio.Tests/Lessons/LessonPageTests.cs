/*
 * Plays the sheet and quiz lessons of the sample volumes from intro to result, one theory case for
 * each page name. Load writes the page to a bundle, reads it back into the test's world and
 * returns its root; the tests then tap and drag on objects found by path, component or name.
 * RightCards works out which card goes into which slot. Load and Find also serve
 * PlaceLessonPageTests. Lesson components share static flags, so the classes that play them join
 * the LessonStatics collection, and Dispose clears the flags after each test here.
 */
using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.Lessons;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Studio.Lessons;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Lessons;

/// <summary>
/// Every lesson page of the sample volumes, written to a bundle and loaded back as the app loads it, played to
/// the end by the finger through the input feed: the intro's start, a wrong answer, then the right one.
/// </summary>
[Collection(LessonStatics.Name)]
public sealed class LessonPageTests : IDisposable
{
    /// <summary>The lessons' static flags go back to their start values, as in a new process, for the tests after these.</summary>
    public void Dispose()
    {
        // Reflection covers every type in the assembly that holds ScriptCheckDrag, so a new static
        // flag there is cleared without being listed here. Each field gets its type's default:
        // false, 0 or null.
        foreach (var type in typeof(ScriptCheckDrag).Assembly.GetTypes())
        {
            // The static fields of an open generic type cannot be set through reflection, so such
            // types are passed over.
            if (type.ContainsGenericParameters) continue;
            // Constants cannot be written, and readonly fields keep what their initialiser made.
            // Non-public fields are included, which also covers those behind static
            // auto-properties.
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly && !field.IsLiteral)
                    field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
        }
    }

    /// <summary>
    /// Read once and shared by the tests. Each page stays paired with its volume because
    /// LessonTemplate.Build needs both.
    /// </summary>
    private static readonly IReadOnlyList<(VolumeSource Volume, PageSource Page)> Pages =
        VolumeSource.LoadAll(RepositoryPaths.Content).SelectMany(v => v.Pages.Where(LessonTemplate.IsLesson).Select(p => (v, p))).ToList();

    /// <summary>
    /// The Lesson! here and in the other filters relies on Pages holding only what
    /// LessonTemplate.IsLesson accepts.
    /// </summary>
    public static TheoryData<string> SheetPages => Names(p => SheetLessons.Numbers.Contains(p.Content.Lesson!.Number));
    public static TheoryData<string> QuizPages => Names(p => QuizLessons.Numbers.Contains(p.Content.Lesson!.Number));

    /// <summary>
    /// Hands over names rather than pages, so a test case is identified by a plain string; Load
    /// turns the name back into its page.
    /// </summary>
    private static TheoryData<string> Names(Func<PageSource, bool> which)
    {
        var data = new TheoryData<string>();
        foreach (var (_, page) in Pages.Where(x => which(x.Page))) data.Add(page.Name);
        return data;
    }

    [Fact]
    public void Every_lesson_page_names_a_known_lesson_and_has_its_own_content_id()
    {
        var numbers = Pages.Select(x => x.Page.Content.Lesson!.Number).ToHashSet();
        // The first argument is the allowed superset: a page may not use a number outside the
        // three lists, but a listed lesson without a page passes.
        Assert.Subset(SheetLessons.Numbers.Concat(QuizLessons.Numbers).Concat(PlaceLessons.Numbers).ToHashSet(), numbers);
        // Without this floor, a filter that suddenly matched few pages would leave the theories
        // with little to run and still look like a success.
        Assert.True(Pages.Count >= 10, $"{Pages.Count} lesson pages");
        // Duplicate ids shrink the distinct count: 11 pages of which two share an id give 10, and
        // the test fails.
        Assert.Equal(Pages.Count, Pages.Select(x => x.Page.ArId).Distinct().Count());
    }

    /// <summary>
    /// Builds the page in a world of its own, saves it, and instantiates it in the caller's world.
    /// The returned root stays usable after the bundle is unloaded, and lives as long as that
    /// world.
    /// </summary>
    internal static SceneObject Load(TestWorld t, string pageName)
    {
        App.AppComponents.Register();
        // Single throws both for a missing name and for one used twice, so page names must be
        // unique across the volumes.
        var (volume, page) = Pages.Single(x => x.Page.Name == pageName);
        var writer = new ContentBundleWriter();
        string folder = RepositoryPaths.NewTempFolder();
        string bundle = Path.Combine(folder, page.Name + ".pack3d");
        using (var build = new TestWorld())
        {
            // The build scope spans both making the page and adding it to the writer, and closes
            // before the bundle is saved.
            using (build.World.BeginBuild())
                writer.AddTemplate(page.Name, LessonTemplate.Build(build.World, new BundleAssets(writer), volume, page, folder));
            writer.Save(bundle);
        }
        var opened = ContentBundle.Open(bundle);
        var content = opened.Instantiate(t.World, page.Name);
        opened.Unload();
        t.Input();
        // The page has already run for three steps when a test receives it, so the first tap does
        // not meet freshly created objects.
        t.Steps(3);
        return content;
    }

    /// <summary>
    /// Takes a slash-separated path below the root and finds inactive objects too, which the tests
    /// need for sheets that are still closed. A wrong path fails here with its name instead of as a
    /// null later.
    /// </summary>
    internal static SceneObject Find(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no '{path}' under {root.Name}");

    /// <summary>One accepted card per slot, first choices first, each card used once.</summary>
    internal static List<(AnswerSlot Slot, AnswerCard Card)> RightCards(IEnumerable<AnswerSlot> slots)
    {
        var used = new HashSet<SceneObject>();
        var plan = new List<(AnswerSlot, AnswerCard)>();
        foreach (var slot in slots)
        {
            // Add returns false for a card already taken, so First moves on to the slot's next
            // choice: two slots that both accept A and B get A and then B. There is no
            // backtracking. If the first slot accepts A or B and the second only A, the first
            // takes A and First throws for the second, so slot order matters.
            var card = slot.Answer.First(a => a is not null && used.Add(a))!;
            plan.Add((slot, card.GetComponent<AnswerCard>()!));
        }
        return plan;
    }

    [Theory]
    [MemberData(nameof(SheetPages))]
    public void A_sheet_page_starts_from_its_intro_is_wrong_when_sent_empty_and_right_when_filled_by_the_finger(string pageName)
    {
        using var t = new TestWorld();
        var content = Load(t, pageName);
        var sheet = Find(content, "LessonCanvas/Sheet");
        Assert.False(sheet.ActiveInHierarchy);
        t.Tap(Find(content, "IntroCanvas/ButtonIntro").GetComponent<Image>()!);
        t.Step();
        // lesson 342's sheet opens once its flask stands on the table, 322's and 324's once their model has grown
        if (content.GetComponentInChildren<ScriptDragobj>() is not null)
        {
            // Stands in for dragging the flask onto the table. The flag is static and outlives
            // this world; Dispose clears it.
            ScriptDragobj.checksnap = true;
            t.Step();
        }
        if (AnimatedSheet(content)) t.StepUntil(() => sheet.ActiveInHierarchy, 400, what: "the model to open the sheet");
        Assert.True(sheet.ActiveInHierarchy);
        // Sheets with a ScriptDragAndDrop keep their two marks inside a Panel, the others directly
        // under the sheet, so this choice decides the paths below and whether a result panel has
        // to be closed.
        bool tenSlots = sheet.GetComponent<ScriptDragAndDrop>() is not null;
        var right = Find(sheet, tenSlots ? "Panel/ImgTrue" : "ImgTrue");
        var wrong = Find(sheet, tenSlots ? "Panel/ImgFalse" : "ImgFalse");
        var send = Find(sheet, "BtnSend").GetComponent<Image>()!;

        t.Tap(send);
        Assert.True(wrong.ActiveInHierarchy, "an empty sheet is wrong");
        Assert.False(right.ActiveInHierarchy);
        // The result panel of this layout has its own close button, tapped before the cards are
        // dragged.
        if (tenSlots) t.Tap(Find(sheet, "Panel/BtnClose").GetComponent<Image>()!);

        // Collected before the drags and kept, so that the same cards can be checked for their way
        // home after the reset.
        var cards = sheet.GetComponentsInChildren<AnswerCard>();
        foreach (var (slot, card) in RightCards(sheet.GetComponentsInChildren<AnswerSlot>()))
        {
            t.Drag(card, slot);
            // The slot must hold the card as soon as the drag ends, without another step.
            Assert.Same(card.SceneObject, slot.item);
        }
        t.Step();
        t.Tap(send);

        Assert.True(right.ActiveInHierarchy, $"{pageName}: the filled sheet is right");
        Assert.False(wrong.ActiveInHierarchy);

        // a right sheet of lessons 322 and 324 is finished: its buttons stay hidden until it starts anew
        var reset = Find(sheet, "BtnReset");
        // A finished sheet must hide its reset button, so the test ends there; the others show it
        // and go on to be reset.
        bool finished = tenSlots || sheet.GetComponent<ScriptController3_3>() is not null;
        Assert.Equal(!finished, reset.ActiveInHierarchy);
        if (finished) return;
        t.Tap(reset.GetComponent<Image>()!);
        // A card is home when it shares its parent with pos; a drop into a slot moves it under
        // another parent.
        Assert.All(cards, c => Assert.Same(c.pos!.Parent, c.Transform.Parent));
        Assert.False(right.ActiveInHierarchy);
    }

    /// <summary>
    /// Looks on the content root itself, not its children. Either of the two controllers marks a
    /// page whose sheet waits for an animation.
    /// </summary>
    private static bool AnimatedSheet(SceneObject content) =>
        content.GetComponent<ScriptControllerAnim322>() is not null || content.GetComponent<scriptAnim324>() is not null;

    public static TheoryData<string> AnimatedSheetPages => Names(p => SheetAnimations.Numbers.Contains(p.Content.Lesson!.Number));

    [Theory]
    [MemberData(nameof(AnimatedSheetPages))]
    public void An_animated_sheet_opens_when_its_model_has_grown_and_done_reads_the_explanation_with_the_key_words_back(string pageName)
    {
        using var t = new TestWorld();
        var content = Load(t, pageName);
        var sheet = Find(content, "LessonCanvas/Sheet");
        // Searched by name at any depth and among inactive objects, because the words hide and
        // show during the test; Single also demands that there is just one.
        var words = Find(content, "LessonCanvas").GetComponentsInChildren<Transform>(includeInactive: true).Single(x => x.SceneObject.Name == "KeyWords").SceneObject;
        var again = Find(content, "LessonCanvas").GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "BtnAgain");
        // Installed before the intro is tapped, so the sounds of the whole lesson are on record.
        var audio = AudioTimeline.Install(t.World);
        Assert.True(AnimatedSheet(content));

        t.Tap(Find(content, "IntroCanvas/ButtonIntro").GetComponent<Image>()!);
        t.Advance(1);
        Assert.False(sheet.ActiveInHierarchy, "the sheet waits for the model");
        Assert.True(words.ActiveInHierarchy && Find(content, "Sun").ActiveSelf, "the key words and the sun show while the model grows");
        t.StepUntil(() => sheet.ActiveInHierarchy, 400, what: "the model to open the sheet");
        t.Step();
        Assert.False(words.ActiveInHierarchy, "the key words hide while the sheet is open");
        Assert.False(again.SceneObject.ActiveInHierarchy);

        foreach (var (slot, card) in RightCards(sheet.GetComponentsInChildren<AnswerSlot>()))
            t.Drag(card, slot);
        t.Step();
        t.Tap(Find(sheet, "BtnSend").GetComponent<Image>()!);
        // Looked up only now and without inactive objects, so finding it also shows that the right
        // answer has revealed it, before a further step.
        var done = sheet.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "BtnDone");
        t.Step();
        Assert.NotEmpty(audio.Starts("right"));
        // The explanation must wait for the done button: the right sound alone may have started by
        // now, and the tap below accounts for the single start checked after it.
        Assert.Empty(audio.Starts("said-explain"));
        t.Tap(done.GetComponent<Image>()!);
        t.Step();
        Assert.False(sheet.ActiveInHierarchy, "done closes the sheet");
        Assert.True(words.ActiveInHierarchy && again.SceneObject.ActiveInHierarchy, "the key words and again come back");
        Assert.Single(audio.Starts("said-explain"));

        // again: the model plays from the beginning and the sheet opens with every card home
        t.Tap(again.GetComponent<Image>()!);
        t.Advance(1);
        Assert.False(sheet.ActiveInHierarchy);
        t.StepUntil(() => sheet.ActiveInHierarchy, 400, what: "the replay to open the sheet again");
        // The cards were left in their slots when done was tapped, so being home here means the
        // replay put them back.
        Assert.All(sheet.GetComponentsInChildren<AnswerCard>(), c => Assert.Same(c.pos!.Parent, c.Transform.Parent));
        Assert.True(Find(sheet, "BtnSend").ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(QuizPages))]
    public void A_quiz_page_plays_to_each_question_and_on_to_its_end_once_answered_right(string pageName)
    {
        using var t = new TestWorld();
        var content = Load(t, pageName);
        var canvas = Find(content, "LessonCanvas");
        t.Tap(Find(content, "IntroCanvas/ButtonIntro").GetComponent<Image>()!);
        t.Step();
        t.Tap(Find(canvas, "Bar/BtnStart").GetComponent<Image>()!);
        // Taken from the canvas's direct children, closed panels included. The loop waits for them
        // one after another, so their order under the canvas must be the order in which the lesson
        // opens them.
        var panels = canvas.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("Choice", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(panels);
        foreach (var panel in panels)
        {
            t.StepUntil(() => panel.ActiveInHierarchy, 600, what: $"{panel.Name} to open");
            var slot = panel.GetComponentInChildren<AnswerSlot>()!;
            // The first accepted card counts as the right one and a card other than it as wrong,
            // which holds only while a quiz slot accepts a single card.
            var rightCard = slot.Answer[0]!.GetComponent<AnswerCard>()!;
            var wrongCard = panel.GetComponentsInChildren<AnswerCard>().First(c => !ReferenceEquals(c, rightCard));
            // Null on panels without a send button; there the drop alone has to bring the verdict.
            var send = panel.Transform.Find("BtnSend")?.SceneObject.GetComponent<Image>();

            t.Drag(wrongCard, slot);
            if (send is not null) t.Tap(send);
            t.Step();
            Assert.True(Find(panel, "ImgFalse").ActiveInHierarchy, $"{panel.Name}: a wrong card shows the cross");
            // The wrong card is given time to leave the slot, which must be empty before the right
            // one is dragged in.
            t.Advance(2.2f);
            Assert.Null(slot.item);

            t.Drag(rightCard, slot);
            if (send is not null) t.Tap(send);
            t.StepUntil(() => !panel.ActiveInHierarchy, 120, what: $"{panel.Name} to close after its right answer");
        }
        t.StepUntil(() => Find(canvas, "Bar/BtnAgain").ActiveInHierarchy, 900, what: "the lesson's end");
        // Runs after the last panel has closed, so it searches the whole content for a tick still
        // on show; one is enough for the lesson.
        Assert.True(content.GetComponentsInChildren<Engine.UI.RawImage>().Any(i => i.SceneObject.Name == "Picture" && i.SceneObject.ActiveInHierarchy && i.Transform.Parent!.Name.StartsWith("ImgTrue", StringComparison.Ordinal)),
            "a right answer shows its tick");
    }
}

/// <summary>Tests that play lesson components, which talk through static flags, run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class LessonStatics
{
    /// <summary>
    /// A constant, because attribute arguments must be. Classes that name the same collection do
    /// not run in parallel; one with another string could run beside them and disturb the static
    /// flags.
    /// </summary>
    public const string Name = "lesson statics";
}
