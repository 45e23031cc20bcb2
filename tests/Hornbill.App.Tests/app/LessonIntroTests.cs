/*
 * Checks how lesson intros switch their scene objects between intro and content, and which static
 * flags they raise or answer. Build makes an intro and fills its object fields by reflection, so
 * one test can serve classes with different fields, and Shown turns the active ones into a
 * comparable string. The usual path is a step to start up, GotoContent for the start button, then
 * a static reset flag and another step. Those flags are shared by all intros of a class, which
 * matters when two exist.
 */
using System.Reflection;
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Lessons;
using Hornbill.Engine.Core;

namespace Hornbill.App.Tests.App;

public sealed class LessonIntroTests : AppTest
{
    /// <summary>Builds an intro of <paramref name="type"/> with every one of its scene-object fields set to its own object.</summary>
    private (LessonIntro Intro, Dictionary<string, SceneObject> Objects) Build(Type type)
    {
        var root = T.Create("Lesson");
        var intro = (LessonIntro)root.AddComponent(type);
        var objects = new Dictionary<string, SceneObject>();
        // GetFields also returns inherited public fields, so those of the base class are filled
        // too. New objects are active, so whatever Shown leaves out after the first step was
        // hidden by the intro.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(SceneObject)))
        {
            var obj = T.Create(field.Name, root);
            field.SetValue(intro, obj);
            objects[field.Name] = obj;
        }
        return (intro, objects);
    }

    /// <summary>
    /// Sorted by ordinal so that the expected strings do not depend on the order reflection gives;
    /// they must be written in that order too.
    /// </summary>
    private static string Shown(Dictionary<string, SceneObject> objects) =>
        string.Join(" ", objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key).Order(StringComparer.Ordinal));

    [Theory]
    // member, shown in the intro at first start, shown after the start button, shown after a reset
    [InlineData(typeof(SystemIntro), "ButtonIntro Intro", "ArrowContent Content FishContent", "ButtonIntro Intro")]
    [InlineData(typeof(SystemIntro322), "ButtonIntro Intro", "Content ModelAnim", "ButtonIntro Intro")]
    [InlineData(typeof(SystemIntro331), "ButtonIntro Intro imgtrue star", "Content ModelAnim", "ButtonIntro Intro")]
    [InlineData(typeof(SystemIntro341), "ButtonIntro Intro", "Content", "ButtonIntro Intro")]
    [InlineData(typeof(SystemIntro344), "ButtonIntro Intro", "Content ModelAnim1", "ButtonIntro Intro")]
    [InlineData(typeof(SystemIntro351), "ButtonIntro ButtonSend Intro", "ButtonSend Content", "ButtonIntro ButtonSend Intro")]
    [InlineData(typeof(SystemIntro354), "ButtonIntro Intro", "Content", "ButtonIntro Intro")]
    public void Intro_then_content_then_intro_again_after_lock_mode_closes(Type type, string atStart, string afterStart, string afterReset)
    {
        var (intro, objects) = Build(type);
        T.Step();
        // Objects an intro does not touch at startup still show here. With SystemIntro331, imgtrue
        // and star are listed now but are gone after the start button and stay hidden after a
        // reset.
        Assert.Equal(atStart, Shown(objects));

        intro.GotoContent();
        Assert.Equal(afterStart, Shown(objects));

        // Raising the flags changes nothing by itself; an intro sees its flag on the next step.
        ResetFlags.RaiseAll();
        T.Step();
        Assert.Equal(afterReset, Shown(objects));
    }

    [Fact]
    public void Two_model_intro_keeps_its_panels_through_a_reset_and_hides_them_at_start()
    {
        var (intro, objects) = Build(typeof(SystemIntro344));
        T.Step();
        intro.GotoContent();
        // Shown by hand after GotoContent, so that the reset has something to hide or to leave.
        objects["panel1"].SetActive(true);
        objects["ModelAnim2"].SetActive(true);

        SystemIntro344.resetIntro344 = true;
        T.Step();

        Assert.True(objects["panel1"].ActiveSelf, "a reset leaves the panels as they are");
        Assert.False(objects["ModelAnim2"].ActiveSelf);
        // The start button, unlike the reset, does hide the panel.
        intro.GotoContent();
        Assert.False(objects["panel1"].ActiveSelf);
    }

    [Fact]
    public void Send_button_sheet_leaves_the_send_button_alone_at_first_start()
    {
        var (_, objects) = Build(typeof(SystemIntro351));
        // Hidden before the first step: had startup written to the button, it would be active
        // again. In the table above it is listed only because it was created active.
        objects["ButtonSend"].SetActive(false);
        T.Step();
        Assert.False(objects["ButtonSend"].ActiveSelf);
    }

    [Fact]
    public void Start_button_raises_the_lessons_own_flags()
    {
        var (q331, _) = Build(typeof(SystemIntro331));
        var (q333, _) = Build(typeof(SystemIntro333));
        var (q345, _) = Build(typeof(SystemIntro345));
        T.Step();
        // Set after the step and before the buttons, so that its later false value can only come
        // from GotoContent.
        ScriptController4.CheckTrue = true;

        q331.GotoContent();
        q333.GotoContent();
        q345.GotoContent();

        Assert.True(ScriptController4.resetP3_4and5);
        Assert.False(ScriptController4.CheckTrue);
        Assert.True(ScriptController61.resetP3_6_1 && ScriptController62.resetP3_6_2);
        Assert.True(ScriptCheckDragtoslot.resound && ScriptCheckDrag.resetP3_4_2);
    }

    [Fact]
    public void First_intro_of_a_class_to_see_its_flag_clears_it()
    {
        var (first, a) = Build(typeof(SystemIntro322));
        var (second, b) = Build(typeof(SystemIntro322));
        T.Step();
        first.GotoContent();
        second.GotoContent();

        SystemIntro322.resetIntro322 = true;
        T.Step();

        Assert.False(SystemIntro322.resetIntro322);
        // Both intros were in their content. The one that runs first clears the shared flag, so
        // the other never sees it and stays there; which one wins is left open.
        Assert.Single(new[] { a, b }, o => o["Intro"].ActiveSelf);
    }

    [Fact]
    public void Every_lesson_intro_class_starts_with_its_intro()
    {
        var members = typeof(LessonIntro).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(LessonIntro).IsAssignableFrom(t)).ToArray();
        // Adding or removing a lesson intro class means changing this number, which also guards
        // against a search that finds nothing.
        Assert.Equal(14, members.Length);
        foreach (var type in members)
        {
            var (_, objects) = Build(type);
            T.Step();
            Assert.True(objects["Intro"].ActiveSelf && !objects["Content"].ActiveSelf, type.Name);
        }
    }
}
