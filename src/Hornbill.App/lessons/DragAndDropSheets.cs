using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

// Drag-and-drop answer sheets: the student drags cards into slots and presses send; the sheet is judged slot by
// slot (SheetRules.Judge) and shows a right or a wrong picture. Each checker owns the reset flag that lock mode's
// close and its lesson's intro raise; it tests the flag once a frame, starts over and clears it. Static flags live
// for the whole process, so every checker clears its own when it first starts and a page shown again begins clean.

/// <summary>Lesson 322's ten-slot sheet, with a result panel, a result text and a star.</summary>
public class ScriptDragAndDrop : Behaviour
{
    /// <summary>How many of each slot's answers count as right, for slots 0 to 9.</summary>
    public static readonly int[] AcceptedPerSlot = [4, 4, 2, 4, 4, 4, 4, 2, 2, 2];
    public const string RightText = "ตอบถูก";

    public ScriptDragHandle?[] Drag = [];
    public ScriptSlot?[] SS = [];
    public SceneObject? Panel;
    public SceneObject? BtnSend, BtnReset;
    public SceneObject? imgtrue, imgfalse;
    public SceneObject? AnimStar;
    public Text? AnserText;

    /// <summary>Reset request, raised by lock mode's close and lesson 322's intro.</summary>
    public static bool resetP3_2;
    /// <summary>Requests for the right-answer and the wrong-answer sound; the lesson's controller plays and clears them.</summary>
    public static bool CheckSoundTrue, CheckSoundFalse;
    public static int CountSlot;
    public static bool checkbtn;

    public override void Start()
    {
        Show(AnimStar, false);
        CheckSoundTrue = CheckSoundFalse = resetP3_2 = false;
        Show(imgtrue, false);
        Show(imgfalse, false);
        checkbtn = false;
        CountSlot = 0;
        Show(Panel, false);
        Show(BtnSend, true);
        Show(BtnReset, true);
    }

    public override void Update()
    {
        if (resetP3_2) BackChoi();
    }

    /// <summary>The reset request: cards home and the panel closed (the buttons and the star stay as they are).</summary>
    public void BackChoi()
    {
        CardsHome(Drag);
        Close();
    }

    public void Close()
    {
        CountSlot = 0;
        Show(Panel, false);
        resetP3_2 = false;
    }

    /// <summary>The reset button: cards home, send and reset shown again, panel and star hidden.</summary>
    public void resetpoS()
    {
        CountSlot = 0;
        CardsHome(Drag);
        Show(BtnSend, true);
        Show(BtnReset, true);
        Show(Panel, false);
        Show(AnimStar, false);
    }

    /// <summary>The send button: judges the sheet; a wrong sheet stays editable, a right one hides its buttons.</summary>
    public void SendAnswer()
    {
        var verdict = Judge(SS, AcceptedPerSlot, World.Log, nameof(ScriptDragAndDrop), () =>
        {
            Show(Panel, true);
            if (AnserText.IsPresent()) AnserText.Value = RightText;
        });
        if (verdict == SheetVerdict.Wrong)
        {
            Show(Panel, true);
            Show(imgtrue, false);
            Show(imgfalse, true);
            CheckSoundFalse = true;
        }
        else if (verdict == SheetVerdict.Right)
        {
            Show(Panel, true);
            Show(imgtrue, true);
            Show(imgfalse, false);
            CheckSoundTrue = true;
            Show(AnimStar, true);
            Show(BtnSend, false);
            Show(BtnReset, false);
        }
    }
}

/// <summary>Lesson 324's six-slot sheet, which plays its own right and wrong sounds and starts the lesson's animation.</summary>
public class ScriptController3_3 : Behaviour
{
    public static readonly int[] AcceptedPerSlot = [1, 3, 2, 1, 3, 3];
    public const string WrongText = "ตอบผิด";

    public ScriptDragHandle3?[] Drag = [];
    public ScriptSlot3?[] SS3 = [];
    public SceneObject? imgtrue, imgfalse;
    public SceneObject? btnSend, btnreset;
    public Text? AnserText;
    public AudioClip? Soundtrue, Soundfalse;
    private AudioSource? Sound;

    /// <summary>Reset request, raised by lock mode's close and lesson 324's intro.</summary>
    public static bool resetP3_3;

    public override void Start()
    {
        Sound = GetComponent<AudioSource>();
        resetP3_3 = false;
        Show(imgtrue, false);
        Show(imgfalse, false);
        Show(btnSend, true);
        Show(btnreset, true);
    }

    public override void Update()
    {
        if (resetP3_3) resetpoS();
    }

    /// <summary>Cards home and both pictures hidden; the buttons stay hidden after a right answer until the sheet starts anew.</summary>
    public void resetpoS()
    {
        CardsHome(Drag);
        Show(imgtrue, false);
        Show(imgfalse, false);
        resetP3_3 = false;
    }

    public void Close() => resetpoS();

    public void SendAnswer3()
    {
        var verdict = Judge(SS3, AcceptedPerSlot, World.Log, nameof(ScriptController3_3));
        if (verdict == SheetVerdict.Right)
        {
            scriptAnim324.Checktrue324 = true;
            Show(imgtrue, true);
            Show(imgfalse, false);
            Show(btnSend, false);
            Show(btnreset, false);
            PlayOnce(Sound, Soundtrue);
        }
        else if (verdict == SheetVerdict.Wrong)
        {
            Show(imgfalse, true);
            if (AnserText.IsPresent()) AnserText.Value = WrongText;
            PlayOnce(Sound, Soundfalse);
        }
    }
}

/// <summary>The two-slot sheet of lessons 342 to 345 and 353, which also drives the lessons' place-the-object parts.</summary>
public class ScriptCheckDrag : Behaviour
{
    public static readonly int[] AcceptedPerSlot = [1, 1];

    public ScriptDragHandle?[] Drag = [];
    public Slot342?[] SS = [];
    public SceneObject? imgTruel, imgFlase, Animstar;
    /// <summary>Objects hidden by a right answer and shown again by a reset.</summary>
    public SceneObject?[] hide = [];

    /// <summary>Reset request, raised by lock mode's close and the intros of lessons 342, 343, 344, 345 and 353.</summary>
    public static bool resetP3_4_2;
    /// <summary>Right-answer sound request, taken by the lessons' sound cues.</summary>
    public static bool CheckSound;
    /// <summary>Right-answer animation request, taken by lesson 344's animation.</summary>
    public static bool AnimQuset;
    public static int CountSlot;

    public override void Start()
    {
        CheckSound = AnimQuset = false;
        Show(Animstar, false);
        Show(imgTruel, false);
        Show(imgFlase, false);
        resetP3_4_2 = false;
    }

    public override void Update()
    {
        if (World.Input.GetKeyDown(KeyCode.A)) resetpoS();
        if (resetP3_4_2) BackChoi();
    }

    /// <summary>The reset button: the hidden objects back, the pictures and star hidden, cards home.</summary>
    public void resetpoS()
    {
        ShowAll(hide, true);
        ScriptDragobj.checksnap = false;
        Anim344.Reset344 = false;
        Slot342.o = 0;
        Show(Animstar, false);
        Show(imgTruel, false);
        Show(imgFlase, false);
        CardsHome(Drag);
    }

    public void BackChoi()
    {
        resetpoS();
        CardsHome(Drag);
        resetP3_4_2 = false;
    }

    public void Close() => resetP3_4_2 = false;

    /// <summary>The reset of the whole page: also asks its sounds and its place-the-object part to start over.</summary>
    public void resetPosUI()
    {
        ShowAll(hide, true);
        ScriptPlayAudio.s1 = ScriptPlayAudio.s2 = ScriptPlayAudio.s3 = ScriptPlayAudio.PlaySound1 = true;
        ScriptPlayAudio.PlaySound2 = ScriptPlayAudio.PlaySound3 = false;
        Anim344.Reset344 = false;
        SoundScript343.checksound = true;
        ScriptDragobj.resetp342 = true;
        Slot342.o = 0;
        Show(Animstar, false);
        Show(imgTruel, false);
        Show(imgFlase, false);
        CardsHome(Drag);
    }

    public void SendAnswer()
    {
        var verdict = Judge(SS, AcceptedPerSlot, World.Log, nameof(ScriptCheckDrag));
        if (verdict == SheetVerdict.Right)
        {
            AnimQuset = true;
            CheckSound = true;
            Show(imgTruel, true);
            Show(Animstar, true);
            Show(imgFlase, false);
            ScriptPlayAudio.PlaySound3 = true;
            ShowAll(hide, false);
        }
        else if (verdict == SheetVerdict.Wrong)
        {
            Show(imgTruel, false);
            Show(imgFlase, true);
        }
    }
}

/// <summary>Lesson 351's one-slot sheet, which says its question aloud when it starts and at every reset.</summary>
public class ScriptCheckDrag351 : Behaviour
{
    public static readonly int[] AcceptedPerSlot = [1];

    public ScriptDragHandle?[] Drag = [];
    public ScriptSlot351?[] SS = [];
    public SceneObject? imgTruel, imgFlase, starAnim;
    /// <summary>The question, played when the sheet starts and at every reset.</summary>
    public AudioClip? Sound1;
    private AudioSource? sound;

    /// <summary>Reset request, raised by lock mode's close and lesson 351's intro.</summary>
    public static bool resetP3_4_2;
    /// <summary>Right-answer sound request, taken by the lesson's sound cue.</summary>
    public static bool PlaySoundTrue;
    /// <summary>Raised by the sound cue: stop the question so the right-answer sound is heard.</summary>
    public static bool stopSound;
    public static int CountSlot;

    public override void Start()
    {
        stopSound = false;
        sound = GetComponent<AudioSource>();
        Show(starAnim, false);
        PlaySoundTrue = false;
        Show(imgTruel, false);
        Show(imgFlase, false);
        resetP3_4_2 = false;
        PlayOnce(sound, Sound1);
    }

    public override void Update()
    {
        if (stopSound) SheetRules.Stop(sound);
        if (World.Input.GetKeyDown(KeyCode.A)) resetpoS();
        if (resetP3_4_2) resetpoS();
    }

    public void resetpoS()
    {
        SheetRules.Stop(sound);
        PlayOnce(sound, Sound1);
        Show(starAnim, false);
        ScriptSlot351.o = 0;
        Show(imgTruel, false);
        Show(imgFlase, false);
        CardsHome(Drag);
        stopSound = false;
        resetP3_4_2 = false;
    }

    public void BackChoi()
    {
        CardsHome(Drag);
        resetP3_4_2 = false;
    }

    public void Close() => resetP3_4_2 = false;

    public void SendAnswer()
    {
        var verdict = Judge(SS, AcceptedPerSlot, World.Log, nameof(ScriptCheckDrag351));
        if (verdict == SheetVerdict.Right)
        {
            Show(starAnim, true);
            PlaySoundTrue = true;
            Show(imgTruel, true);
            Show(imgFlase, false);
        }
        else if (verdict == SheetVerdict.Wrong)
        {
            Show(imgTruel, false);
            Show(imgFlase, true);
        }
    }
}

/// <summary>Lesson 354's seven-slot sheet: slot 3 takes only its first answer, the others either of their first two.</summary>
public class ScriptCheckDrag353 : Behaviour
{
    public static readonly int[] AcceptedPerSlot = [2, 2, 2, 1, 2, 2, 2];

    public ScriptDragHandle?[] Drag = [];
    public Slot342?[] SS = [];
    public SceneObject? imgTruel, imgFlase, starAnim;

    /// <summary>Reset request, raised by lock mode's close and lesson 354's intro.</summary>
    public static bool resetP3_5_4;
    /// <summary>Right-answer sound request, taken by the lesson's sound cue.</summary>
    public static bool CheckSound;
    public static int CountSlot;

    public override void Start()
    {
        Show(starAnim, false);
        Show(imgTruel, false);
        Show(imgFlase, false);
        resetP3_5_4 = false;
        CheckSound = false;
    }

    public override void Update()
    {
        if (World.Input.GetKeyDown(KeyCode.A)) BackChoi();
        if (resetP3_5_4) BackChoi();
    }

    public void resetpoS()
    {
        Show(starAnim, false);
        Slot342.o = 0;
        Show(imgTruel, false);
        Show(imgFlase, false);
        CardsHome(Drag);
    }

    public void BackChoi()
    {
        resetpoS();
        CardsHome(Drag);
        resetP3_5_4 = false;
    }

    public void Close() => resetP3_5_4 = false;

    public void SendAnswer()
    {
        var verdict = Judge(SS, AcceptedPerSlot, World.Log, nameof(ScriptCheckDrag353));
        if (verdict == SheetVerdict.Right)
        {
            Show(starAnim, true);
            Show(imgTruel, true);
            Show(imgFlase, false);
            CheckSound = true;
        }
        else if (verdict == SheetVerdict.Wrong)
        {
            Show(imgTruel, false);
            Show(imgFlase, true);
        }
    }
}
