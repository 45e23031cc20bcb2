using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The lessons that place an object (hand placement 341, the one-area question 352), and what the place-the-object
/// activity and the sound cues add to the answer sheets of lessons 342 to
/// 345: the drag-and-snap in front of 342's sheet and the spoken sounds of 343's and 345's sheets.
/// </summary>
public static class PlaceLessons
{
    public static readonly IReadOnlyCollection<int> Numbers = [HandLesson.Number, AreaCheckLesson.Number];

    /// <summary>Builds lesson <paramref name="lesson"/>'s activity under <paramref name="root"/>; returns the animator the page's media controller drives, if any.</summary>
    public static Animator? Build(World world, LessonKit kit, BundleAssets assets, SceneObject root, PageSource page, LessonSource lesson, string pageMedia)
    {
        var pictures = new PlacePictures(assets);
        var voice = new PlaceVoice(assets, pageMedia);
        switch (lesson.Number)
        {
            case HandLesson.Number: HandLesson.Build(kit, assets, root, lesson, pictures, voice); return null;
            case AreaCheckLesson.Number: AreaCheckLesson.Build(kit, root, lesson, pictures); return null;
            default: throw new InvalidDataException($"page '{page.Name}': lesson {lesson.Number} is not a place-the-object lesson");
        }
    }

    /// <summary>
    /// Adds what lesson <paramref name="lesson"/>'s answer sheet (already built, with its right-answer cue) goes
    /// with: 342's drag-and-snap, 343's question said 1.7 s after the start, 345's start sound and hint panels.
    /// </summary>
    public static void AddToSheet(World world, LessonKit kit, BundleAssets assets, SceneObject root, LessonSource lesson, string pageMedia)
    {
        var voice = new PlaceVoice(assets, pageMedia);
        var sheet = root.Transform.Find("LessonCanvas/Sheet")?.SceneObject;
        if (sheet is null) return;
        var question = lesson.Questions.Single();
        switch (lesson.Number)
        {
            case SnapLesson.Number:
                SnapLesson.Build(world, kit, assets, root, lesson, voice);
                break;
            case 343:
            {
                var cue = Cue<SoundScript343>(world, root);
                cue.SoundEnd = voice.Line("listen343", question.Text, question.Thai);
                // the whole page starts over, so the question is said again 1.7 s later
                if (sheet.GetComponent<ScriptCheckDrag>() is { } checker) SnapLesson.ResetWholePage(sheet, checker);
                break;
            }
            case 345:
            {
                var cue = Cue<ScriptCheckDragtoslot>(world, root);
                cue.Soundstart = voice.Line("start345", question.Text, question.Thai);
                (cue.panelbath, cue.panelstang) = Hints(kit, sheet, question, cue);
                break;
            }
        }
    }

    /// <summary>
    /// A sound cue on its own object beside the sheet, with its own audio source; on the lesson's canvas, so it
    /// starts with the lesson rather than behind its intro.
    /// </summary>
    private static TCue Cue<TCue>(World world, SceneObject root) where TCue : Behaviour, new()
    {
        var canvas = root.Transform.Find("LessonCanvas") ?? root.Transform;
        var holder = new SceneObject(world, "Sound_" + typeof(TCue).Name, canvas);
        holder.AddComponent<AudioSource>();
        return holder.AddComponent<TCue>();
    }

    /// <summary>Two hint panels, one per slot of the sheet, opened by two hint buttons and closed by their own close buttons.</summary>
    private static (SceneObject First, SceneObject Second) Hints(LessonKit kit, SceneObject sheet, LessonQuestion question, ScriptCheckDragtoslot cue)
    {
        SceneObject Panel(string name, LessonSlot slot, float x)
        {
            var panel = kit.Ui.Rect(sheet, name, new(0.5f, 0.5f), new(x, -20), new(300, 130));
            kit.Ui.Panel(panel, new Engine.Mathematics.Color(1f, 0.97f, 0.85f, 0.98f));
            var answers = string.Join(", ", slot.Answers.Select(id => question.Cards.FirstOrDefault(c => c.Id == id)?.Text ?? id));
            kit.Ui.Label(panel, "Text", $"{LessonKit.Join(slot.Label, slot.Thai)}\nLook for: {answers}", 16, Palette.Ink, new(0.5f, 0.5f), new(0, 12), new(280, 90));
            kit.Button(panel, "BtnCloseHint", "✕ close · ปิด", new(0, -45), new(150, 34), cue, nameof(ScriptCheckDragtoslot.noDrag), Palette.Muted);
            return panel;
        }
        var first = question.Slots.ElementAtOrDefault(0) ?? new LessonSlot();
        var second = question.Slots.ElementAtOrDefault(1) ?? new LessonSlot();
        var firstPanel = Panel("HintFirst", first, -200);
        var secondPanel = Panel("HintSecond", second, 200);
        // the first hint button shows the second slot's hint and the other way round, as the cue's operations do
        kit.Button(sheet, "BtnHintSecond", "? " + LessonKit.Join(second.Label, ""), new(-330, -212), new(170, 34), cue, nameof(ScriptCheckDragtoslot.DragBath), Palette.Accent);
        kit.Button(sheet, "BtnHintFirst", "? " + LessonKit.Join(first.Label, ""), new(330, -212), new(170, 34), cue, nameof(ScriptCheckDragtoslot.Dragstang), Palette.Accent);
        return (firstPanel, secondPanel);
    }
}
