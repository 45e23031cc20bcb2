using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

// Replayable lesson animations: a narrated model animation with question panels that reacts to the answer
// checkers' flags. Each controller tests its lesson's static reset flag once a frame, replays (fires the trigger
// that restarts the animation, hides panels) and clears it; a flag raised while the content is hidden is acted on
// in the content's first frame back. The operations no code calls are bound to the content's buttons and to the
// animation events of its clips. A narration is always: stop the source, then play the clip once on it.

/// <summary>Lesson 344: two drag questions; a right answer to the first swaps the model for its answered form.</summary>
public class Anim344 : Behaviour
{
    public const float SoundTrue1Seconds = 19.12f;

    public SceneObject? Quest1, Quest2;
    /// <summary>Hidden by <see cref="SoundTrue1"/>.</summary>
    public SceneObject? ChecktrueQuest1;
    /// <summary>Hidden by <see cref="set0"/> (a different object from <see cref="AnimStar"/>).</summary>
    public SceneObject? animstar;
    public SceneObject? Area1, Area2;
    public Animator? AnimQuest;
    /// <summary>Replay request: lock mode's close, the restart button, the keys G (now) and R (next frame).</summary>
    public static bool Reset344;
    /// <summary>Played on every replay.</summary>
    public AudioClip? Sound1;
    private AudioSource? Sound;
    public ScriptCheckDrag? CD1, CD2;
    /// <summary>The model before and after the right answer.</summary>
    public SceneObject? model1, model2;
    public SceneObject? ImgTrue2, AnimStar;
    public SceneObject? Nude;

    public override void Start()
    {
        Show(AnimStar, false);
        Show(ImgTrue2, false);
        Reset344 = false;
        SoundTrue1();
        Show(Quest1, false);
        Show(Quest2, false);
        Sound = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (World.Input.GetKeyDown(KeyCode.G)) Reset344 = true;
        if (Reset344)
        {
            replayanim();
            SheetRules.Stop(Sound);
            Show(model1, false);
            Show(model2, false);
            // the first model comes back when the delayed calls run, after this frame's updates
            Invoke(nameof(resetModel1), 0f);
            PlayOnce(Sound, Sound1);
            Show(Quest1, false);
            Show(Quest2, false);
            Reset344 = false;
        }
        if (World.Input.GetKeyDown(KeyCode.R)) Reset344 = true;
        if (ScriptCheckDrag.AnimQuset)
        {
            Show(model1, false);
            Show(model2, true);
            Show(Quest1, false);
            // the flag stays up until set0 runs, so a frame between may schedule these again
            Invoke(nameof(set0), 0f);
            Invoke(nameof(SoundTrue1), SoundTrue1Seconds);
        }
    }

    public void replayanim()
    {
        if (AnimQuest.IsPresent()) AnimQuest.SetTrigger("replay");
    }

    public void resetModel1()
    {
        Show(model1, true);
        CancelInvoke(nameof(resetModel1));
    }

    /// <summary>Opens the first question with its sheet back at the start (which also drops a pending replay).</summary>
    public void ShowQuest1()
    {
        if (CD1.IsPresent()) CD1.resetpoS();
        Show(Quest1, true);
    }

    public void ShowQuest2()
    {
        if (CD2.IsPresent()) CD2.resetpoS();
        Show(Quest2, true);
    }

    public void set0()
    {
        Show(animstar, false);
        ScriptCheckDrag.AnimQuset = false;
        Slot342.o = 0;
        CancelInvoke(nameof(set0));
    }

    public void SoundTrue1() => Show(ChecktrueQuest1, false);

    public void ImageTrue2()
    {
        Show(ImgTrue2, true);
        Show(AnimStar, true);
    }

    public void ImageHide2()
    {
        Show(ImgTrue2, false);
        Show(AnimStar, false);
    }

    public void ShowNude() => Show(Nude, true);
    public void HideNude() => Show(Nude, false);
    public void ResetGame() => Reset344 = true;
}

/// <summary>Lesson 322: the ten-slot drag-and-drop sheet's right and wrong sounds, and the lesson's replay.</summary>
public class ScriptControllerAnim322 : Behaviour
{
    public SceneObject? Quest1;
    public AudioClip? Sound1, Soundtrue, Soundflase;
    private AudioSource? Sound;
    public Animator? Anim;
    /// <summary>Replay request, raised by lock mode's close.</summary>
    public static bool resetAnim322;
    public SceneObject? Nude;

    public override void Start()
    {
        Show(Nude, false);
        resetAnim322 = false;
        Show(Quest1, false);
        Sound = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (resetAnim322) replayanim();
        if (ScriptDragAndDrop.CheckSoundTrue) soundtrue();
        if (ScriptDragAndDrop.CheckSoundFalse) soundfalse();
    }

    public void replayanim()
    {
        if (Anim.IsPresent()) Anim.SetTrigger("replay");
        resetAnim322 = false;
    }

    public void soundtrue()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Soundtrue);
        ScriptDragAndDrop.CheckSoundTrue = false;
    }

    public void soundfalse()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Soundflase);
        ScriptDragAndDrop.CheckSoundFalse = false;
    }

    /// <summary>Opens the question; the lesson's number labels hide while it is open.</summary>
    public void ShowQuest1()
    {
        Show(Quest1, true);
        ScriptModel322.showModel = false;
    }

    public void hideQuest1()
    {
        SheetRules.Stop(Sound);
        ScriptModel322.showModel = true;
        PlayOnce(Sound, Sound1);
        Show(Quest1, false);
    }

    /// <summary>The question closed without the narration, for the start of a replay (bound to the clip's first frame).</summary>
    public void HideQuest1()
    {
        ScriptModel322.showModel = true;
        Show(Quest1, false);
    }

    public void ShowNude() => Show(Nude, true);
    public void HideNude() => Show(Nude, false);
}

/// <summary>Lesson 322's number labels: shown every frame while <see cref="showModel"/> is up, hidden otherwise.</summary>
public class ScriptModel322 : Behaviour
{
    public SceneObject?[] UInum = [];
    /// <summary>Whether the labels show; lowered while the lesson's question is open.</summary>
    public static bool showModel;

    public override void Start()
    {
        if (UInum.Length > 0) Show(UInum[0], true);
        showModel = true;
    }

    public override void Update() => ShowAll(UInum, showModel);
}

/// <summary>A marker of lesson 322's replay: it clears its own flag when it starts, and nothing reads that flag.</summary>
public class ScriptReplayAnim322 : Behaviour
{
    public static bool resetAnim322;

    public override void Start() => resetAnim322 = false;
}

/// <summary>Lesson 324: the six-slot sheet's right answer lights a star until the narration after it.</summary>
public class scriptAnim324 : Behaviour
{
    /// <summary>Shown alternately: the choice panel and the number labels.</summary>
    public SceneObject? Choi, num;
    public Animator? ModelAnim;
    public ScriptController3_3? controller324;
    public AudioClip? Sound1, Soundtrue, Soundfalse;
    private AudioSource? Sound;
    public SceneObject? animStar;
    /// <summary>Replay request, raised by lock mode's close.</summary>
    public static bool resetAnim324;
    /// <summary>Raised by lesson 324's sheet on a right answer: the star shows until <see cref="re"/>.</summary>
    public static bool Checktrue324;
    public SceneObject? Nude;

    public override void Start()
    {
        Show(Nude, false);
        Checktrue324 = false;
        Show(num, true);
        Show(Choi, false);
        Sound = GetComponent<AudioSource>();
        resetAnim324 = false;
        Show(animStar, false);
    }

    public override void Update()
    {
        if (resetAnim324) replay();
        if (Checktrue324) Show(animStar, true);
    }

    /// <summary>The sheet's cards home and its buttons back, and the animation from the start.</summary>
    public void replay()
    {
        if (controller324.IsPresent())
        {
            controller324.resetpoS();
            Show(controller324.imgtrue, false);
            Show(controller324.btnreset, true);
            Show(controller324.btnSend, true);
        }
        if (ModelAnim.IsPresent()) ModelAnim.SetTrigger("replay");
        Show(Choi, false);
        Show(num, true);
        resetAnim324 = false;
    }

    public void re()
    {
        Checktrue324 = false;
        Show(animStar, false);
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Sound1);
        Show(Choi, false);
        Show(num, true);
    }

    public void openChoi()
    {
        Show(Choi, true);
        Show(num, false);
    }

    public void ShowNude() => Show(Nude, true);
    public void HideNude() => Show(Nude, false);
}

/// <summary>
/// Lesson 333: two single-answer questions; "take01" restarts the animation, "take02" follows a right answer to
/// the first question, "take03" to the second.
/// </summary>
public class ScriptAnim333 : Behaviour
{
    public SceneObject? Choi1, Choi2;
    public SceneObject? btnresetGame;
    public AudioClip? Sound1, Sound2, Sound3, Sound4;
    private AudioSource? Sound;
    public Animator? Anim;
    /// <summary>The two sets of buttons.</summary>
    public SceneObject?[] btn1 = [], btn2 = [];
    /// <summary>Replay request, raised by lock mode's close.</summary>
    public static bool CheckResetAnim333;
    public SceneObject? ImgTrue, Animstar, RawStar;

    public override void Start()
    {
        Show(ImgTrue, false);
        Show(Animstar, false);
        Show(RawStar, false);
        CheckResetAnim333 = false;
        Show(Choi1, false);
        Show(Choi2, false);
        Show(btnresetGame, false);
        Sound = GetComponent<AudioSource>();
        ShowAll(btn1, true);
    }

    public override void Update()
    {
        if (CheckResetAnim333) replayAnim();
        if (ScriptController61.Checktrue) anim02();
        if (ScriptController62.Checktrue) anim03();
    }

    public void replayAnim()
    {
        Trigger("take01");
        Show(btnresetGame, false);
        Show(Choi1, false);
        Show(Choi2, false);
        CheckResetAnim333 = false;
    }

    public void anim02()
    {
        Trigger("take02");
        ScriptController61.Checktrue = false;
    }

    public void anim03()
    {
        Trigger("take03");
        ScriptController62.Checktrue = false;
    }

    public void ShowChoi1()
    {
        Show(Choi1, true);
        ShowAll(btn1, false);
    }

    public void ShowChoi2() => Show(Choi2, true);
    public void HideChoi1() => Show(Choi1, false);
    public void HideChoi2() => Show(Choi2, false);
    public void HideBtn1() => ShowAll(btn1, false);
    public void HideBtn2() => ShowAll(btn2, false);

    public void PlaySound1()
    {
        Say(Sound1);
        ShowAll(btn1, true);
        ShowAll(btn2, true);
    }

    public void PlaySound2()
    {
        Say(Sound2);
        ScriptController61.Checktrue = false;
    }

    public void PlaySound3() => Say(Sound3);

    public void PlaySound4()
    {
        Show(Choi2, false);
        Say(Sound4);
        ScriptController62.Checktrue = false;
    }

    public void ShowTrue() => ShowMarks(true);
    public void HideTrue() => ShowMarks(false);
    public void SHowBtnreset() => Show(btnresetGame, true);

    private void ShowMarks(bool shown)
    {
        Show(ImgTrue, shown);
        Show(Animstar, shown);
        Show(RawStar, shown);
    }

    private void Say(AudioClip? clip)
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, clip);
    }

    private void Trigger(string name)
    {
        if (Anim.IsPresent()) Anim.SetTrigger(name);
    }
}

/// <summary>
/// Lesson 345: a narrated animation with one question panel. Its replay flag is not cleared when it first starts,
/// so a flag raised while the content was hidden replays the animation in its first frame.
/// </summary>
public class ScriptAnimP345 : Behaviour
{
    public SceneObject? Quest345;
    private Animator? Anim;
    public AudioClip? Sound1;
    private AudioSource? Sound;
    /// <summary>Replay request, raised by lock mode's close.</summary>
    public static bool reanim345;
    public SceneObject? Nude;

    public override void Start()
    {
        Show(Nude, false);
        Show(Quest345, false);
        Anim = GetComponent<Animator>();
        Sound = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (reanim345) reanim();
    }

    public void reanim()
    {
        if (Anim.IsPresent()) Anim.SetTrigger("replay");
        reanim345 = false;
    }

    public void PlaySound1()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Sound1);
    }

    public void ShowQuest345() => Show(Quest345, true);
    public void hideQuest345() => Show(Quest345, false);
    public void ShowNude() => Show(Nude, true);
    public void HideNude() => Show(Nude, false);
}
