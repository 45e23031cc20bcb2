using System.Numerics;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

// Lesson sound cues: each plays through its own audio source, taken when it first starts. A right-answer cue
// watches its sheet's static flag once a frame and plays only while its own guard is up, then lowers the guard
// until the content re-arms it (resound / reSound) or the cue starts again; all but ScriptCheckSoundTrue354 clear
// the flag they consumed, so the next right answer raises it afresh.

/// <summary>Lesson 344's right-answer cue: its clip 2.0 seconds after the two-slot sheet is answered right.</summary>
public class CheckSound344 : Behaviour
{
    public const float DelaySeconds = 2.0f;

    public AudioClip? Sound2;
    private AudioSource? Sound;
    /// <summary>The one-shot guard: whether the cue may still play.</summary>
    public bool playSound;

    public override void Start()
    {
        playSound = true;
        Sound = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (ScriptCheckDrag.CheckSound && playSound) PlaySound();
    }

    public void PlaySound()
    {
        Invoke(nameof(SpundDeley), DelaySeconds);
        playSound = false;
        ScriptCheckDrag.CheckSound = false;
    }

    /// <summary>The delayed cue: whatever the source played stops first.</summary>
    public void SpundDeley()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Sound2);
        CancelInvoke(nameof(SpundDeley));
    }

    /// <summary>Re-arms the cue.</summary>
    public void resound() => playSound = true;
}

/// <summary>
/// The right-answer cue of the two-slot sheet and of lesson 351's sheet; for the latter it also silences the
/// sheet's spoken question so the cue is heard.
/// </summary>
public class ScriptSoundTrue : Behaviour
{
    public AudioClip? Sound2;
    private AudioSource? Sound;
    /// <summary>The one-shot guard: whether the cue may still play.</summary>
    public bool playSound;

    public override void Start()
    {
        playSound = true;
        Sound = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        if (ScriptCheckDrag.CheckSound && playSound) PlaySound();
        if (ScriptCheckDrag351.PlaySoundTrue && playSound) PlaySound2();
    }

    public void PlaySound()
    {
        PlayOnce(Sound, Sound2);
        playSound = false;
        ScriptCheckDrag.CheckSound = false;
    }

    public void PlaySound2()
    {
        PlayOnce(Sound, Sound2);
        // the sheet stops its own source every frame from now until its next reset
        ScriptCheckDrag351.stopSound = true;
        playSound = false;
        ScriptCheckDrag351.PlaySoundTrue = false;
    }

    /// <summary>Re-arms the cue.</summary>
    public void resound() => playSound = true;
}

/// <summary>Lesson 354's right-answer cue: its first clip at once, the second 1.0 second later.</summary>
public class ScriptCheckSoundTrue354 : Behaviour
{
    public const float SecondDelaySeconds = 1.0f;

    public AudioClip? Sound1, Sound2;
    private AudioSource? Sound;
    /// <summary>The one-shot guard: whether the cue may still play.</summary>
    public bool playsound;

    public override void Start()
    {
        playsound = true;
        Sound = GetComponent<AudioSource>();
    }

    /// <summary>The watched flag stays raised until <see cref="reSound"/>; the guard alone keeps the cue to once.</summary>
    public override void Update()
    {
        if (ScriptCheckDrag353.CheckSound && playsound) playSound1();
    }

    public void playSound1()
    {
        PlayOnce(Sound, Sound1);
        Invoke(nameof(playSound2), SecondDelaySeconds);
        playsound = false;
    }

    public void playSound2()
    {
        PlayOnce(Sound, Sound2);
        CancelInvoke(nameof(playSound1));
        CancelInvoke(nameof(playSound2));
    }

    /// <summary>Lowers the sheet's flag and re-arms the cue; a second clip already on its way still plays.</summary>
    public void reSound()
    {
        ScriptCheckDrag353.CheckSound = false;
        playsound = true;
    }
}

/// <summary>Lesson 343's page sound: its clip once, 1.7 seconds after the page starts and after each reset of its sheet.</summary>
public class SoundScript343 : Behaviour
{
    public const float DelaySeconds = 1.7f;

    public AudioClip? SoundEnd;
    private AudioSource? Sound;
    /// <summary>Play request, raised when the page starts and by the sheet's page reset.</summary>
    public static bool checksound;

    public override void Start()
    {
        checksound = true;
        Sound = GetComponent<AudioSource>();
    }

    /// <summary>Scheduled every frame the request stands: the first call to run plays and cancels those made after it.</summary>
    public override void Update()
    {
        if (checksound) Invoke(nameof(soundend), DelaySeconds);
    }

    public void soundend()
    {
        PlayOnce(Sound, SoundEnd);
        checksound = false;
        CancelInvoke(nameof(soundend));
    }
}

/// <summary>Lesson 345's start sound and its two hint panels, one for each kind of card the student drags.</summary>
public class ScriptCheckDragtoslot : Behaviour
{
    public SceneObject? panelbath, panelstang;
    public AudioClip? Soundstart;
    private AudioSource? Sound;
    /// <summary>Replay request, raised by lock mode's close and lesson 345's intro.</summary>
    public static bool resound;

    public override void Start()
    {
        resound = false;
        Show(panelbath, false);
        Show(panelstang, false);
        Sound = GetComponent<AudioSource>();
        PlayOnce(Sound, Soundstart);
    }

    public override void Update()
    {
        if (resound) resetSound();
    }

    public void resetSound()
    {
        SheetRules.Stop(Sound);
        PlayOnce(Sound, Soundstart);
        resound = false;
    }

    public void DragBath()
    {
        Show(panelbath, false);
        Show(panelstang, true);
    }

    public void Dragstang()
    {
        Show(panelbath, true);
        Show(panelstang, false);
    }

    public void noDrag()
    {
        Show(panelbath, false);
        Show(panelstang, false);
    }
}

/// <summary>
/// Lesson 312's play, pause and replay control of its animated model and theme music. Playing means the model's
/// animator is enabled and the lesson was not stopped; a stopped lesson replays from the start on the next press.
/// </summary>
public class ScriptControllerP312 : Behaviour
{
    public const float ThemeVolume = 0.15f;
    public const string ReplayTrigger = "replay";

    public AudioClip? Soundother, ThemeSound;
    private AudioSource? Sound;
    public Animator? Anim;
    /// <summary>Reset request, raised by lock mode's close.</summary>
    public static bool ResetP312;
    public Image? BtnPlayAndPause;
    /// <summary>The button's picture while playing, and while paused or stopped.</summary>
    public Sprite? play, pause;
    /// <summary>Where the view is put back: the controller's object goes to <see cref="Box"/>, <see cref="Content"/> to scale one, <see cref="ModelRotate"/> unturned.</summary>
    public SceneObject? Box, Content, ModelRotate;
    // stopped: the next press of the button replays from the start
    private bool stop;

    /// <summary>Whether the next play-pause press replays from the start.</summary>
    public bool IsStopped => stop;

    public override void Start()
    {
        ResetP312 = false;
        Sound = GetComponent<AudioSource>();
        PlayBoth();
        SetButton(play);
        stop = false;
    }

    public override void Update()
    {
        if (ResetP312) Reset();
    }

    /// <summary>The play-pause button: pauses, resumes, or (after a stop) replays.</summary>
    public void PlayAnim()
    {
        if (stop)
        {
            replay();
            return;
        }
        if (!Anim.IsPresent()) return;
        if (Anim.Enabled)
        {
            SetButton(pause);
            Anim.Enabled = false;
            if (Sound.IsPresent()) Sound.Pause();
        }
        else
        {
            SetButton(play);
            Anim.Enabled = true;
            if (Sound.IsPresent()) Sound.UnPause();
        }
    }

    /// <summary>Stops in place; the next press of the button replays.</summary>
    public void StopAnim()
    {
        SetButton(pause);
        if (Anim.IsPresent()) Anim.Enabled = false;
        if (Sound.IsPresent()) Sound.Pause();
        stop = true;
    }

    /// <summary>Plays again from the start, with the view put back and both sounds from their beginning.</summary>
    public void replay()
    {
        SetButton(play);
        SheetRules.Stop(Sound);
        Resetview();
        if (Anim.IsPresent()) Anim.Enabled = true;
        PlayBoth();
        if (Anim.IsPresent()) Anim.SetTrigger(ReplayTrigger);
        stop = false;
    }

    /// <summary>The content's scale back to one, the controller's object on <see cref="Box"/>, the model unturned.</summary>
    public void Resetview()
    {
        if (Content.IsPresent()) Content.Transform.LocalScale = Vector3.One;
        if (Box.IsPresent()) Transform.Position = Box.Transform.Position;
        if (ModelRotate.IsPresent()) ModelRotate.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>The reset request: always ends playing from the start with the view reset.</summary>
    public void Reset()
    {
        StopAnim();
        PlayAnim();
        SheetRules.Stop(Sound);
        Resetview();
        PlayBoth();
        if (Anim.IsPresent()) Anim.SetTrigger(ReplayTrigger);
        ResetP312 = false;
    }

    private void PlayBoth()
    {
        if (!Sound.IsPresent()) return;
        if (ThemeSound is not null) Sound.PlayOneShot(ThemeSound, ThemeVolume);
        if (Soundother is not null) Sound.PlayOneShot(Soundother, 1f);
    }

    private void SetButton(Sprite? sprite)
    {
        if (BtnPlayAndPause.IsPresent()) BtnPlayAndPause.Sprite = sprite;
    }
}
