using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Lessons;

/// <summary>
/// The fish counting lesson as a content would carry it: ten named fish with their animations, eight tap buttons
/// (one per step, at the finger's marker positions), eight number labels, the finger, the panels and the reset
/// button, all on an unscaled overlay canvas.
/// </summary>
public sealed class FishLesson
{
    public const double OpeningSeconds = 20, StepSeconds = 1, EndSeconds = 1;

    public FishLesson(TestWorld t, SceneObject? parent = null)
    {
        Root = t.Create("FishContent", parent);
        var canvas = t.Add<Canvas>("Canvas", Root).SceneObject;
        SceneObject Rect(string name, Vector2 at)
        {
            var obj = t.Create(name, canvas);
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(80, 80);
            rect.Position = new Vector3(at, 0);
            return obj;
        }
        var controller = Controller();
        for (int n = 1; n <= 10; n++)
        {
            var fish = t.Create(ScriptControllerAnim.FishName(n), Root);
            t.Create("Arm", fish);
            fish.AddComponent<Animator>().Controller = controller;
        }
        Opening = LessonAnimation.Clip("fishStar", OpeningSeconds);
        End = LessonAnimation.Clip("fishEnd", EndSeconds);
        Steps = [.. Enumerable.Range(26, 8).Select(n => LessonAnimation.Clip("fish" + n, StepSeconds))];
        using (t.World.BeginBuild())
        {
            Source = Root.AddComponent<AudioSource>();
            Lesson = Root.AddComponent<ScriptControllerAnim>();
            Lesson.fishStar = Opening;
            Lesson.fishEnd = End;
            (Lesson.fish26, Lesson.fish27, Lesson.fish28, Lesson.fish29, Lesson.fish30, Lesson.fish31, Lesson.fish32, Lesson.fish33) =
                (Steps[0], Steps[1], Steps[2], Steps[3], Steps[4], Steps[5], Steps[6], Steps[7]);
            Lesson.Finger = Rect("Finger", new(40, 40));
            Lesson.Quest = Rect("Quest", new(640, 650));
            Lesson.Guide = Rect("Guide", new(640, 550));
            Lesson.BtnReset = Rect("BtnReset", new(1200, 650));
            Lesson.Num = [.. Enumerable.Range(0, 8).Select(i => Rect("Num" + i, new(100 + i * 140, 300)))];
            var marks = Enumerable.Range(0, 8).Select(i => Rect("PosFinger" + (26 + i), new(100 + i * 140, 100))).ToArray();
            (Lesson.PosFinger26, Lesson.PosFinger27, Lesson.PosFinger28, Lesson.PosFinger29, Lesson.PosFinger30, Lesson.PosFinger31, Lesson.PosFinger32, Lesson.PosFinger33) =
                (marks[0], marks[1], marks[2], marks[3], marks[4], marks[5], marks[6], marks[7]);
            Taps = [.. Enumerable.Range(0, 8).Select(i =>
            {
                var tap = Rect("Tap" + (26 + i), new(100 + i * 140, 180));
                tap.AddComponent<Image>();
                var button = tap.AddComponent<Button>();
                button.OnClick.Persistent.Add(new PersistentCall(Lesson, "Fish" + (26 + i)));
                return button;
            })];
        }
    }

    public SceneObject Root { get; }
    public ScriptControllerAnim Lesson { get; }
    public AudioSource Source { get; }
    public AudioClip Opening { get; }
    public AudioClip End { get; }
    public AudioClip[] Steps { get; }
    /// <summary>The tap buttons of steps 26 to 33.</summary>
    public Button[] Taps { get; }

    public static AnimatorController Controller() => LessonAnimation.Controller(ScriptControllerAnim.RunTrigger);

    /// <summary>The numbers of the fish shown, in order.</summary>
    public int[] FishShown => [.. Enumerable.Range(1, 10).Where(n => Root.Transform.Find(ScriptControllerAnim.FishName(n))!.SceneObject.ActiveSelf)];

    /// <summary>How many number labels show.</summary>
    public int LabelsShown => Lesson.Num.Count(l => l!.ActiveSelf);

    /// <summary>Whether fish <paramref name="n"/> is swimming its "run".</summary>
    public bool Runs(int n) => Root.Transform.Find(ScriptControllerAnim.FishName(n))!.GetComponent<Animator>()!.CurrentStateInfo.IsName(ScriptControllerAnim.RunTrigger);

    public Vector3 FingerAt => Lesson.Finger!.Transform.Position;

    public Vector3 Mark(int step) => Root.Transform.Find("Canvas")!.Find("PosFinger" + step)!.Position;

    /// <summary>Taps the button of step <paramref name="step"/> (26 to 33) with the finger.</summary>
    public void Tap(TestWorld t, int step) => t.Tap(Taps[step - 26]);
}
