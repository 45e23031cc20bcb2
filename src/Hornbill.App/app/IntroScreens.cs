using Hornbill.App.Lessons;
using Hornbill.Engine.Core;

namespace Hornbill.App.App;

/// <summary>
/// An intro panel in front of a lesson activity. At first start and whenever the class's reset flag is raised
/// (lock mode's close raises every one) the panel and its start button show and the activity hides; the start
/// button's <see cref="GotoContent"/> hides the panel, shows the activity and tells the lesson to start over.
/// The flag is static to its class: with two intros of one class in a scene, the first to see it clears it.
/// Unassigned objects are skipped.
/// </summary>
public abstract class LessonIntro : Behaviour
{
    /// <summary>The lesson activity.</summary>
    public SceneObject? Content;
    /// <summary>The intro panel.</summary>
    public SceneObject? Intro;
    /// <summary>The intro's start button, bound to <see cref="GotoContent"/>.</summary>
    public SceneObject? ButtonIntro;

    /// <summary>The objects the intro hides and the start button shows.</summary>
    protected virtual IEnumerable<SceneObject?> Activity => [Content];

    /// <summary>Reads and clears the class's reset flag.</summary>
    protected abstract bool TakeResetFlag();

    /// <summary>Raises the lesson's own reset flags, so its activity starts over.</summary>
    protected abstract void StartLessonOver();

    /// <summary>The member's own extra changes on entering the intro (first start or reset).</summary>
    protected virtual void OnIntro(bool firstStart) { }

    /// <summary>The member's own extra changes when the start button is pressed.</summary>
    protected virtual void OnContent() { }

    /// <summary>Frame step 4, before the first frame call: the intro shows.</summary>
    public override void Start() => EnterIntro(firstStart: true);

    /// <summary>Frame step 7: a raised reset flag brings the intro back (and is cleared).</summary>
    public override void Update()
    {
        if (TakeResetFlag()) EnterIntro(firstStart: false);
    }

    /// <summary>Start button: the lesson starts over and its activity replaces the intro.</summary>
    public void GotoContent()
    {
        StartLessonOver();
        foreach (var obj in Activity) Show(obj, true);
        Show(Intro, false);
        Show(ButtonIntro, false);
        OnContent();
    }

    private void EnterIntro(bool firstStart)
    {
        foreach (var obj in Activity) Show(obj, false);
        Show(Intro, true);
        Show(ButtonIntro, true);
        OnIntro(firstStart);
    }

    protected static void Show(SceneObject? obj, bool shown)
    {
        if (obj.IsPresent()) obj.SetActive(shown);
    }

    /// <summary>Reads and clears one static flag.</summary>
    protected static bool Take(ref bool flag)
    {
        if (!flag) return false;
        flag = false;
        return true;
    }
}

/// <summary>A lesson intro whose activity is the content and its animated model.</summary>
public abstract class LessonIntroWithModel : LessonIntro
{
    public SceneObject? ModelAnim;

    protected override IEnumerable<SceneObject?> Activity => [Content, ModelAnim];
}

/// <summary>Intro of the fish counting lesson: the fish and the arrows come with the content.</summary>
public class SystemIntro : LessonIntro
{
    public static bool resetIntro311;

    public SceneObject? FishContent;
    public SceneObject? ArrowContent;

    protected override IEnumerable<SceneObject?> Activity => [Content, FishContent, ArrowContent];
    protected override bool TakeResetFlag() => Take(ref resetIntro311);
    protected override void StartLessonOver() => ScriptControllerAnim.resetP3_1 = true;
}

public class SystemIntro322 : LessonIntroWithModel
{
    public static bool resetIntro322;

    protected override bool TakeResetFlag() => Take(ref resetIntro322);
    protected override void StartLessonOver() => ScriptDragAndDrop.resetP3_2 = true;
}

public class SystemIntro324 : LessonIntroWithModel
{
    public static bool resetIntro324;

    protected override bool TakeResetFlag() => Take(ref resetIntro324);
    protected override void StartLessonOver() => ScriptController3_3.resetP3_3 = true;
}

/// <summary>Intro of a send-button question: starting also clears the last right answer and hides its marks.</summary>
public class SystemIntro331 : LessonIntroWithModel
{
    public static bool resetIntro331;

    /// <summary>The right-answer mark and its star, hidden when the lesson starts.</summary>
    public SceneObject? imgtrue;
    public SceneObject? star;

    protected override bool TakeResetFlag() => Take(ref resetIntro331);

    protected override void StartLessonOver()
    {
        ScriptController4.resetP3_4and5 = true;
        ScriptController4.CheckTrue = false;
    }

    protected override void OnContent()
    {
        Show(imgtrue, false);
        Show(star, false);
    }
}

public class SystemIntro333 : LessonIntroWithModel
{
    public static bool resetIntro333;

    protected override bool TakeResetFlag() => Take(ref resetIntro333);

    protected override void StartLessonOver()
    {
        ScriptController61.resetP3_6_1 = true;
        ScriptController62.resetP3_6_2 = true;
    }
}

public class SystemIntro334 : LessonIntroWithModel
{
    public static bool resetIntro334;

    protected override bool TakeResetFlag() => Take(ref resetIntro334);
    protected override void StartLessonOver() => AnswerCheck334.resetP3_4and5 = true;
}

public class SystemIntro341 : LessonIntro
{
    public static bool resetIntro341;

    protected override bool TakeResetFlag() => Take(ref resetIntro341);

    protected override void StartLessonOver()
    {
        ScriptCheckTrueFalse341.ResetBook341 = true;
        ScroptHandDrag.Reset341 = true;
    }
}

public class SystemIntro342 : LessonIntroWithModel
{
    public static bool resetIntro342;

    protected override bool TakeResetFlag() => Take(ref resetIntro342);
    protected override void StartLessonOver() => ScriptCheckDrag.resetP3_4_2 = true;
}

public class SystemIntro343 : LessonIntroWithModel
{
    public static bool resetIntro343;

    protected override bool TakeResetFlag() => Take(ref resetIntro343);
    protected override void StartLessonOver() => ScriptCheckDrag.resetP3_4_2 = true;
}

/// <summary>
/// Intro of a two-model lesson: the first model comes with the content, the second stays hidden until the lesson
/// shows it; the two side panels are hidden at first start and at start, and a reset leaves them as they are.
/// </summary>
public class SystemIntro344 : LessonIntro
{
    public static bool resetIntro344;

    public SceneObject? ModelAnim1;
    public SceneObject? ModelAnim2;
    public SceneObject? panel1;
    public SceneObject? panel2;

    protected override IEnumerable<SceneObject?> Activity => [Content, ModelAnim1];
    protected override bool TakeResetFlag() => Take(ref resetIntro344);
    protected override void StartLessonOver() => ScriptCheckDrag.resetP3_4_2 = true;

    protected override void OnIntro(bool firstStart)
    {
        Show(ModelAnim2, false);
        if (!firstStart) return;
        Show(panel1, false);
        Show(panel2, false);
    }

    protected override void OnContent()
    {
        Show(ModelAnim2, false);
        Show(panel1, false);
        Show(panel2, false);
    }
}

public class SystemIntro345 : LessonIntroWithModel
{
    public static bool resetIntro345;

    protected override bool TakeResetFlag() => Take(ref resetIntro345);

    protected override void StartLessonOver()
    {
        ScriptCheckDragtoslot.resound = true;
        ScriptCheckDrag.resetP3_4_2 = true;
    }
}

/// <summary>Intro of a sheet with a send button: the button shows again at start and at a reset (first start leaves it).</summary>
public class SystemIntro351 : LessonIntro
{
    public static bool resetIntro351;

    public SceneObject? ButtonSend;

    protected override bool TakeResetFlag() => Take(ref resetIntro351);
    protected override void StartLessonOver() => ScriptCheckDrag351.resetP3_4_2 = true;

    protected override void OnIntro(bool firstStart)
    {
        if (!firstStart) Show(ButtonSend, true);
    }

    protected override void OnContent() => Show(ButtonSend, true);
}

public class SystemIntro353 : LessonIntro
{
    public static bool resetIntro353;

    protected override bool TakeResetFlag() => Take(ref resetIntro353);
    protected override void StartLessonOver() => ScriptCheckDrag.resetP3_4_2 = true;
}

public class SystemIntro354 : LessonIntro
{
    public static bool resetIntro354;

    protected override bool TakeResetFlag() => Take(ref resetIntro354);
    protected override void StartLessonOver() => ScriptCheckDrag353.resetP3_5_4 = true;
}
