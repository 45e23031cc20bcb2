using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

// Single-answer checks and quiz step controllers. An animated lesson stops at a question; the student drags one
// card into one slot; a right answer raises the checker's static flag, which the page's quiz step controller sees
// in its next update and answers with the next animation step; a wrong one shows a wrong picture and, 2 seconds
// later, sends the cards home. Each class owns the reset flag that lock mode's close raises; the activity tests it
// once a frame, starts over and clears it.

/// <summary>
/// A question answered by one card in one slot, judged by the send button: right when the slot holds its first
/// answer. The base of <see cref="ScriptController4"/> and <see cref="ScriptController3342"/>, which differ only in
/// their flags.
/// </summary>
public abstract class SendButtonQuestion : Behaviour
{
    public const float WrongResetSeconds = 2.0f;

    public ScriptSlot3? SS4;
    /// <summary>Hidden when the question starts and on reset; its content is the author's.</summary>
    public SceneObject? Panel;
    public ScriptDragHandle3?[] Drag = [];
    public SceneObject? imgFalse;
    public SceneObject? btnSend, btnReset;

    protected abstract bool ResetRequested { get; set; }
    protected abstract bool Right { get; set; }

    public override void Start()
    {
        Right = false;
        ResetRequested = false;
        Show(imgFalse, false);
        Show(Panel, false);
        Show(btnSend, true);
        Show(btnReset, true);
    }

    public override void Update()
    {
        if (ResetRequested) resetpoS();
    }

    /// <summary>Cards home, the wrong picture hidden, the buttons back; cancels a reset still waiting after a wrong answer.</summary>
    public void resetpoS()
    {
        CardsHome(Drag);
        Show(Panel, false);
        ResetRequested = false;
        Show(imgFalse, false);
        Show(btnSend, true);
        Show(btnReset, true);
        CancelInvoke(nameof(resetpoS));
    }

    public void Close() => resetpoS();

    public void SendAnswer4()
    {
        if (IsRight(SS4))
        {
            Right = true;
            Show(btnSend, false);
            Show(btnReset, false);
        }
        else
        {
            Show(imgFalse, true);
            Invoke(nameof(resetpoS), WrongResetSeconds);
        }
    }

    /// <summary>The answer rule of every single-slot question: the slot holds the very card its answer list names first.</summary>
    public static bool IsRight(AnswerSlot? slot) =>
        slot.IsPresent() && slot.item is { } item && slot.Answer.Length > 0 && ReferenceEquals(item, slot.Answer[0]);
}

/// <summary>Lesson 331's question.</summary>
public class ScriptController4 : SendButtonQuestion
{
    /// <summary>Reset request: lock mode's close, lesson 331's intro and the lesson's replay.</summary>
    public static bool resetP3_4and5;
    /// <summary>Right answer; taken by <see cref="ScriptController331"/>.</summary>
    public static bool CheckTrue;

    protected override bool ResetRequested { get => resetP3_4and5; set => resetP3_4and5 = value; }
    protected override bool Right { get => CheckTrue; set => CheckTrue = value; }
}

/// <summary>Lesson 334's second question.</summary>
public class ScriptController3342 : SendButtonQuestion
{
    /// <summary>Reset request: lock mode's close.</summary>
    public static bool resetP3_3and42;
    /// <summary>Right answer; taken by <see cref="ScriptController334"/>.</summary>
    public static bool CheckTrue;

    protected override bool ResetRequested { get => resetP3_3and42; set => resetP3_3and42 = value; }
    protected override bool Right { get => CheckTrue; set => CheckTrue = value; }
}

/// <summary>
/// Lesson 334's first question, judged as soon as a card lands in its slot (no send button): while
/// <see cref="Slot334.CheckItem"/> is up, a right card raises <see cref="CheckTrue"/> each frame until the quiz
/// controller takes it, and a wrong one shows the wrong picture and sends the card home 2 seconds after it landed.
/// </summary>
public class AnswerCheck334 : Behaviour
{
    public Slot334? SS4;
    public SceneObject? Panel;
    public ScriptDragHandle3?[] Drag = [];
    public SceneObject? imgFalse;

    /// <summary>Reset request: lesson 334's intro.</summary>
    public static bool resetP3_4and5;
    /// <summary>Right answer; taken by <see cref="ScriptController334"/>.</summary>
    public static bool CheckTrue;

    public override void Start()
    {
        resetP3_4and5 = false;
        CheckTrue = false;
        Show(imgFalse, false);
        Show(Panel, false);
    }

    public override void Update()
    {
        if (resetP3_4and5) resetpoS();
        SendAnswer4();
    }

    public void resetpoS()
    {
        Slot334.CheckItem = false;
        CardsHome(Drag);
        Show(Panel, false);
        resetP3_4and5 = false;
        Show(imgFalse, false);
        CancelInvoke(nameof(resetpoS));
    }

    public void Close() => resetpoS();

    /// <summary>Judges the card that just landed; does nothing while no card waits.</summary>
    public void SendAnswer4()
    {
        if (!Slot334.CheckItem) return;
        if (SendButtonQuestion.IsRight(SS4)) CheckTrue = true;
        else
        {
            Show(imgFalse, true);
            // scheduled again each frame the wrong card waits; the first to run resets and cancels the rest, so the
            // reset comes once, 2 seconds after the card was first judged
            Invoke(nameof(resetpoS), SendButtonQuestion.WrongResetSeconds);
        }
    }
}

/// <summary>
/// A question of lesson 333, one of a pair that each own one of the lesson's two panels: the reset after a wrong
/// answer opens the question's panel again, the reset request closes both.
/// </summary>
public abstract class PanelQuestion : Behaviour
{
    public ScriptSlot3? SS4;
    public SceneObject? Panel1, Panel2;
    public SceneObject? imgfalse;
    public ScriptDragHandle3?[] Drag = [];
    public Text? AnserText;

    protected abstract bool ResetRequested { get; set; }
    protected abstract bool Right { get; set; }
    /// <summary>This question's panel (the other is hidden when it opens again).</summary>
    protected abstract SceneObject? OwnPanel { get; }
    protected abstract SceneObject? OtherPanel { get; }

    public override void Start()
    {
        ResetRequested = false;
        Right = false;
        Show(Panel1, false);
        Show(imgfalse, false);
        Show(Panel2, false);
    }

    public override void Update()
    {
        if (ResetRequested) ResetRequest();
    }

    /// <summary>The reset request: cards home, the wrong picture and both panels hidden.</summary>
    protected void ResetRequest()
    {
        CardsHome(Drag);
        Show(imgfalse, false);
        Show(Panel2, false);
        Show(Panel1, false);
        ResetRequested = false;
        // a reset asked for during the wait after a wrong answer would otherwise open the panel again later
        CancelInvoke(nameof(resetpoS));
    }

    /// <summary>Cards home and this question's panel open again.</summary>
    public void resetpoS()
    {
        CardsHome(Drag);
        Show(imgfalse, false);
        Show(OtherPanel, false);
        Show(OwnPanel, true);
        ResetRequested = false;
        CancelInvoke(nameof(resetpoS));
    }

    public void Close() => resetpoS();

    public void SendAnswer4()
    {
        if (SendButtonQuestion.IsRight(SS4)) Right = true;
        else
        {
            Show(imgfalse, true);
            Invoke(nameof(resetpoS), SendButtonQuestion.WrongResetSeconds);
        }
    }
}

/// <summary>Lesson 333's first question.</summary>
public class ScriptController61 : PanelQuestion
{
    /// <summary>Reset request: lock mode's close and lesson 333's intro.</summary>
    public static bool resetP3_6_1;
    /// <summary>Right answer; taken by the lesson's animation controller.</summary>
    public static bool Checktrue;

    protected override bool ResetRequested { get => resetP3_6_1; set => resetP3_6_1 = value; }
    protected override bool Right { get => Checktrue; set => Checktrue = value; }
    protected override SceneObject? OwnPanel => Panel1;
    protected override SceneObject? OtherPanel => Panel2;

    public void reset1() => ResetRequest();
}

/// <summary>Lesson 333's second question.</summary>
public class ScriptController62 : PanelQuestion
{
    /// <summary>Reset request: lock mode's close and lesson 333's intro.</summary>
    public static bool resetP3_6_2;
    /// <summary>Right answer; taken by the lesson's animation controller.</summary>
    public static bool Checktrue;

    protected override bool ResetRequested { get => resetP3_6_2; set => resetP3_6_2 = value; }
    protected override bool Right { get => Checktrue; set => Checktrue = value; }
    protected override SceneObject? OwnPanel => Panel2;
    protected override SceneObject? OtherPanel => Panel1;

    public void reset2() => ResetRequest();
}

/// <summary>
/// Lesson 334's quiz steps: the lesson's animation stops at two questions; a right answer to the first fires
/// "take02", to the second "take03". The animation's events and the page's buttons call the show, hide and sound
/// operations; the animation controller holds the lesson's progress.
/// </summary>
public class ScriptController334 : Behaviour
{
    public SceneObject? panelChoi;
    public SceneObject? choi2;
    public AudioClip? Sound1, Sound2, Sound3, Sound4;
    private AudioSource? Sound;
    public Animator? Anim;
    /// <summary>Buttons hidden while the first or the second choice panel is open.</summary>
    public SceneObject?[] btn = [], btn2 = [];
    public SceneObject? BtnresetGame;
    /// <summary>Shown when the lesson starts, hidden when either question is answered right.</summary>
    public SceneObject? PanelChoi;
    public SceneObject? imgX1, imgX2;
    public SceneObject? ImgTrue1, ImgTrue2;
    public SceneObject? RawImgStar, StarAnim;
    public SceneObject? Nude;

    /// <summary>Replay request, raised by lock mode's close.</summary>
    public static bool resetAnim334;

    public override void Start()
    {
        Show(Nude, false);
        Show(RawImgStar, false);
        Show(StarAnim, false);
        Show(ImgTrue1, false);
        Show(ImgTrue2, false);
        resetAnim334 = false;
        Show(imgX1, false);
        Show(imgX2, false);
        Show(PanelChoi, true);
        Show(choi2, false);
        Show(BtnresetGame, false);
        Sound = GetComponent<AudioSource>();
        ShowAll(btn, true);
        ShowAll(btn2, true);
    }

    public override void Update()
    {
        if (resetAnim334) replay();
        if (AnswerCheck334.CheckTrue) playanim02();
        if (ScriptController3342.CheckTrue) playanim03();
    }

    public void replay()
    {
        Trigger("replay");
        resetAnim334 = false;
    }

    public void palyanim01() => Trigger("take01");

    public void playanim02()
    {
        Show(PanelChoi, false);
        Trigger("take02");
        AnswerCheck334.CheckTrue = false;
        Slot334.CheckItem = false;
    }

    public void playanim03()
    {
        Show(PanelChoi, false);
        Trigger("take03");
        ScriptController3342.CheckTrue = false;
    }

    public void OpenChoi()
    {
        Show(panelChoi, true);
        ShowAll(btn, false);
    }

    public void OpenChoi2()
    {
        Show(choi2, true);
        ShowAll(btn2, false);
    }

    public void HideChoi()
    {
        SheetRules.Stop(Sound);
        resetAnim334 = false;
        if (Anim.IsPresent()) Anim.SetBool("reset", false);
        HideX();
        Show(BtnresetGame, false);
        ShowAll(btn, true);
        PlayOnce(Sound, Sound1);
        Show(panelChoi, false);
        Show(choi2, false);
    }

    public void playSound2()
    {
        PlayOnce(Sound, Sound2);
        ShowX1();
    }

    public void playSound3() => PlayOnce(Sound, Sound3);
    public void playSound4() => PlayOnce(Sound, Sound4);

    public void ShowTrue1() => ShowTrue(ImgTrue1, true);
    public void HideTrue1() => ShowTrue(ImgTrue1, false);
    public void ShowTrue2() => ShowTrue(ImgTrue2, true);
    public void HideTrue2() => ShowTrue(ImgTrue2, false);
    public void ShowX1() => Show(imgX1, true);
    public void HideX1() => Show(imgX1, false);
    public void ShowX() => Show(imgX2, true);
    public void HideX() => Show(imgX2, false);
    public void ShowNude() => Show(Nude, true);
    public void HideNude() => Show(Nude, false);
    public void showbtnresetgame() => Show(BtnresetGame, true);

    private void ShowTrue(SceneObject? tick, bool shown)
    {
        Show(tick, shown);
        Show(RawImgStar, shown);
        Show(StarAnim, shown);
    }

    private void Trigger(string name)
    {
        if (Anim.IsPresent()) Anim.SetTrigger(name);
    }
}

/// <summary>Lesson 331's quiz steps: the one-question form of <see cref="ScriptController334"/>.</summary>
public class ScriptController331 : Behaviour
{
    public SceneObject? panelChoi, BtnresetGame, ImgTrue, Animstar, Nude;
    public SceneObject?[] btn = [];
    public AudioClip? Sound1, Sound2;
    private AudioSource? Sound;
    public Animator? Anim;

    /// <summary>Replay request, raised by lock mode's close.</summary>
    public static bool resetanim331;

    public override void Start()
    {
        Show(Nude, false);
        Show(Animstar, false);
        Show(ImgTrue, false);
        resetanim331 = false;
        Show(BtnresetGame, false);
        Sound = GetComponent<AudioSource>();
        ShowAll(btn, true);
    }

    public override void Update()
    {
        if (resetanim331) replayanim();
        if (ScriptController4.CheckTrue) playanim02();
    }

    /// <summary>Plays the lesson again from the start, and asks its question to start over too.</summary>
    public void replayanim()
    {
        Trigger("replay");
        ScriptController4.resetP3_4and5 = true;
        resetanim331 = false;
    }

    public void palyanim01()
    {
        Trigger("take01");
        resetanim331 = false;
    }

    public void playanim02()
    {
        Trigger("take02");
        ScriptController4.CheckTrue = false;
    }

    public void OpenChoi()
    {
        Show(panelChoi, true);
        ShowAll(btn, false);
    }

    public void HideChoi()
    {
        SheetRules.Stop(Sound);
        Show(BtnresetGame, false);
        ShowAll(btn, true);
        PlayOnce(Sound, Sound1);
        Show(panelChoi, false);
    }

    public void HideChoi2()
    {
        ShowAll(btn, true);
        Show(panelChoi, false);
    }

    public void playSound2()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Sound2);
    }

    public void ShowImgTrue() { Show(ImgTrue, true); Show(Animstar, true); }
    public void HideImgTrue() { Show(ImgTrue, false); Show(Animstar, false); }
    public void ShowNude() => Show(Nude, true);
    public void HideNude() => Show(Nude, false);
    public void showbtnresetgame() => Show(BtnresetGame, true);

    private void Trigger(string name)
    {
        if (Anim.IsPresent()) Anim.SetTrigger(name);
    }
}

/// <summary>Lesson 324's panel toggle: a big and a small panel, swapped by the page's buttons.</summary>
public class ScriptController324 : Behaviour
{
    public SceneObject? panelBig, panelSmall;

    public override void Start()
    {
        Show(panelBig, false);
        Show(panelSmall, false);
    }

    public void dragsmall()
    {
        Show(panelBig, true);
        Show(panelSmall, false);
    }

    public void dragbig()
    {
        Show(panelBig, false);
        Show(panelSmall, true);
    }

    public void nodrag()
    {
        Show(panelBig, false);
        Show(panelSmall, false);
    }
}

/// <summary>A marker class of lesson 344's page; it has no fields and does nothing.</summary>
public class ScriptController344 : Behaviour { }
