using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using static Hornbill.App.Lessons.SheetRules;

namespace Hornbill.App.Lessons;

/// <summary>
/// The fish counting lesson. After an opening narration a second fish joins the first and a pointing finger shows
/// where to tap; each accepted tap adds a fish, says the new count and reveals its number label, until ten fish
/// swim; then a closing sound plays and the reset button shows. The steps are chained by delayed calls on this
/// component, which a restart never cancels: calls the earlier run scheduled still run at their times. A tap is
/// accepted only once the narration on the component's audio source has ended. Lock mode's close raises
/// <see cref="resetP3_1"/>; the lesson starts over in its next frame (or in its first frame after it shows again).
/// </summary>
public class ScriptControllerAnim : Behaviour
{
    public const string FishNamePrefix = "Book 1, Point 1 ANIM_Fish (";
    public const string RunTrigger = "run";
    public const float Fish25Seconds = 32f, ShowQuestSeconds = 40f, ShowGuideSeconds = 43.72f;
    public const float FirstFingerSeconds = 10f, NextFingerSeconds = 1.56f, EndSeconds = 2.5f, ResetButtonSeconds = 6f;
    public const float EndVolumeScale = 0.1f;

    /// <summary>The fish; entries 0 to 10 are looked up by name when the lesson first starts (0 and 1 both hold fish (1)).</summary>
    public SceneObject?[] Fish = new SceneObject?[11];
    /// <summary>The fish animations, fired with "run": fish (1), then fish (3) to (10).</summary>
    public Animator?[] FishAnim = new Animator?[9];
    public AudioClip? fishStar;
    public AudioClip? fish26, fish27, fish28, fish29, fish30, fish31, fish32, fish33;
    public AudioClip? fishEnd;
    private AudioSource? Sound;

    /// <summary>Restart request, raised by lock mode's close and the lesson's intro.</summary>
    public static bool resetP3_1;

    public SceneObject? BtnReset;
    public SceneObject? PosFinger26, PosFinger27, PosFinger28, PosFinger29, PosFinger30, PosFinger31, PosFinger32, PosFinger33;
    public SceneObject? Finger;
    public SceneObject? Quest;
    public SceneObject? Guide;
    /// <summary>The number labels, shown from the first on as the count grows.</summary>
    public SceneObject?[] Num = [];

    /// <summary>The name of fish number <paramref name="n"/> (1 to 10).</summary>
    public static string FishName(int n) => FishNamePrefix + n + ")";

    public override void Start()
    {
        resetP3_1 = false;
        Show(BtnReset, false);
        Sound = GetComponent<AudioSource>();
        ShowAll(Num, false);
        FindFish();
        StartFish();
        ShowOnlyFirstFish();
    }

    public override void Update()
    {
        if (resetP3_1) BackChoi();
    }

    /// <summary>The reset button, and a restart request: back to the opening with one fish and no label.</summary>
    public void BackChoi()
    {
        Show(BtnReset, false);
        StartFish();
        ShowAll(Num, false);
        ShowOnlyFirstFish();
        resetP3_1 = false;
    }

    /// <summary>The opening: panels and finger hidden, the opening narration, and the timeline scheduled.</summary>
    public void StartFish()
    {
        Show(Quest, false);
        Show(Guide, false);
        Show(Finger, false);
        Stop(Sound);
        PlayOnce(Sound, fishStar);
        Invoke(nameof(Fish25), Fish25Seconds);
        Invoke(nameof(ShowQuest), ShowQuestSeconds);
        Invoke(nameof(ShowGuide), ShowGuideSeconds);
    }

    /// <summary>The second fish joins the first, which swims; the finger follows 10 seconds later.</summary>
    public void Fish25()
    {
        Show(FishAt(2), true);
        Run(0);
        Invoke(nameof(ShowFinger26), FirstFingerSeconds);
    }

    public void Fish26()
    {
        if (Speaking) return;
        ShowLabels(1);
        PlayOnce(Sound, fish26);
        Show(FishAt(3), true);
        for (int i = 4; i <= 10; i++) Show(FishAt(i), false);
        Run(1);
        Invoke(nameof(ShowFinger27), NextFingerSeconds);
    }

    public void Fish27() => CountStep(27, fish27, nameof(ShowFinger28));
    public void Fish28() => CountStep(28, fish28, nameof(ShowFinger29));
    public void Fish29() => CountStep(29, fish29, nameof(ShowFinger30));
    public void Fish30() => CountStep(30, fish30, nameof(ShowFinger31));
    public void Fish31() => CountStep(31, fish31, nameof(ShowFinger32));
    public void Fish32() => CountStep(32, fish32, nameof(ShowFinger33));

    /// <summary>The last tap: every fish and label shown; the closing sound follows.</summary>
    public void Fish33()
    {
        if (Speaking) return;
        ShowAll(Num, true);
        PlayOnce(Sound, fish33);
        ShowAll(Fish, true);
        Run(8);
        // the step is applied fish by fish, and each schedules the ending: the closing sound starts once per
        // entry, together, each at a tenth of full volume
        foreach (var _ in Fish) Invoke(nameof(FishEnd), EndSeconds);
        Show(Finger, false);
        Show(Quest, false);
        Show(Guide, false);
    }

    public void FishEnd()
    {
        if (Sound.IsPresent() && fishEnd is not null) Sound.PlayOneShot(fishEnd, EndVolumeScale);
        Invoke(nameof(ShowBtnReset), ResetButtonSeconds);
    }

    private void ShowQuest() => Show(Quest, true);
    private void ShowGuide() => Show(Guide, true);

    private void ShowFinger26()
    {
        Show(Finger, true);
        PointAt(PosFinger26);
    }

    private void ShowFinger27() => PointAt(PosFinger27);
    private void ShowFinger28() => PointAt(PosFinger28);
    private void ShowFinger29() => PointAt(PosFinger29);
    private void ShowFinger30() => PointAt(PosFinger30);
    private void ShowFinger31() => PointAt(PosFinger31);
    private void ShowFinger32() => PointAt(PosFinger32);
    private void ShowFinger33() => PointAt(PosFinger33);
    private void ShowBtnReset() => Show(BtnReset, true);

    /// <summary>Tap step <paramref name="step"/> (27 to 32): its absolute set of fish and labels, whatever came before.</summary>
    private void CountStep(int step, AudioClip? narration, string nextFinger)
    {
        if (Speaking) return;
        int k = step - 25;
        ShowLabels(k);
        PlayOnce(Sound, narration);
        for (int i = 0; i < Fish.Length; i++) Show(Fish[i], i < step - 22 || i > 10);
        Run(k);
        Invoke(nextFinger, NextFingerSeconds);
    }

    /// <summary>A tap counts only once the narration (or any sound on the lesson's source) has ended.</summary>
    private bool Speaking => Sound.IsPresent() && Sound.IsPlaying;

    private void ShowLabels(int count)
    {
        for (int i = 0; i < Num.Length; i++) Show(Num[i], i < count);
    }

    private void ShowOnlyFirstFish()
    {
        ShowAll(Fish, false);
        Show(FishAt(1), true);
    }

    private void PointAt(SceneObject? position)
    {
        if (Finger.IsPresent() && position.IsPresent()) Finger.Transform.Position = position.Transform.Position;
    }

    private void Run(int index)
    {
        if (index < FishAnim.Length && FishAnim[index] is { } anim && anim.IsPresent()) anim.SetTrigger(RunTrigger);
    }

    private SceneObject? FishAt(int index) => index < Fish.Length ? Fish[index] : null;

    /// <summary>Fills the fish and their animations by name; the arrays grow to the lesson's size if the author gave fewer.</summary>
    private void FindFish()
    {
        if (Fish.Length < 11) Array.Resize(ref Fish, 11);
        if (FishAnim.Length < 9) Array.Resize(ref FishAnim, 9);
        var first = Named(1);
        Fish[0] = Fish[1] = first;
        for (int k = 2; k <= 10; k++) Fish[k] = Named(k);
        FishAnim[0] = first?.GetComponent<Animator>();
        for (int k = 1; k <= 8; k++) FishAnim[k] = Fish[k + 2]?.GetComponent<Animator>();
    }

    private SceneObject? Named(int n)
    {
        var fish = World.Find(FishName(n));
        if (fish is null) World.Log.Warning($"{nameof(ScriptControllerAnim)}: no active object '{FishName(n)}' in the scene");
        return fish;
    }
}
