using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The content template of a lesson page: the root carries the media controller the content manager needs (it
/// drives the page's model animation, which the content manager rewinds when the page is hidden), a 3D model on
/// the page, and the lesson's activity on a screen canvas under the root.
/// </summary>
public static class LessonTemplate
{
    public static bool IsLesson(PageSource page) => page.Content.Kind == "lesson";

    public static SceneObject Build(World world, BundleAssets assets, VolumeSource volume, PageSource page, string mediaFolder)
    {
        var lesson = page.Content.Lesson ?? throw new InvalidDataException($"page '{page.Name}' is a lesson page without a lesson");
        var root = new SceneObject(world, page.Name);
        // lies on the page like every other content (see the page template)
        root.Transform.LocalEulerAngles = new Vector3(270, 0, 0);
        var controller = root.AddComponent<InteractiveModel>();
        // a lesson has no play, pause and stop: its own buttons drive it
        controller.isControlWithUI = false;
        var kit = new LessonKit(world, assets, Palette.Hex(volume.Colour));
        var media = new LessonMediaFiles(assets, lesson, Path.Combine(mediaFolder, page.Name));

        bool quiz = QuizLessons.Numbers.Contains(lesson.Number);
        SheetAnimations.Built? animation = null;
        if (quiz)
            controller._anim = QuizLessons.Build(world, kit, assets, root, page, lesson, media);
        else if (SheetLessons.Numbers.Contains(lesson.Number))
        {
            ContentModels.Build(world, assets, page.Content.Model.Length > 0 ? page.Content.Model : page.Diagram, root.Transform);
            var animator = root.AddComponent<Animator>();
            controller._anim = animator;
            SheetLessons.Build(kit, root, lesson, media);
            PlaceLessons.AddToSheet(world, kit, assets, root, lesson, Path.Combine(mediaFolder, page.Name));
            // a sheet of its own animation plays it; the others turn their model as every page does
            animation = SheetAnimations.Add(world, kit, assets, root, animator, page, lesson, media);
            if (animation is null) animator.Controller = assets.Controller(page.Name, PageTemplate.ControllerJson(page));
        }
        else if (PlaceLessons.Numbers.Contains(lesson.Number))
            controller._anim = PlaceLessons.Build(world, kit, assets, root, page, lesson, Path.Combine(mediaFolder, page.Name));
        else throw new InvalidDataException($"page '{page.Name}': there is no lesson {lesson.Number}; lessons are {string.Join(", ", SheetLessons.Numbers.Concat(QuizLessons.Numbers).Concat(PlaceLessons.Numbers).Order())}");
        Intro(world, root, page, lesson, kit, quiz);
        if (animation is not null) SheetAnimations.WireIntroStart(root, animation);
        // with two lesson pages in view, only the one nearer the middle of the screen shows its activity
        root.AddComponent<App.Lessons.LessonOverlay>();
        return root;
    }

    /// <summary>
    /// The lesson's intro panel in front of its activity (the whole lesson canvas): the volume's own text, or one
    /// made from the page's title and the way the activity is played. A quiz's model waits behind the intro too.
    /// </summary>
    private static void Intro(World world, SceneObject root, PageSource page, LessonSource lesson, LessonKit kit, bool quiz)
    {
        var text = page.Content.Intro ?? DefaultIntro(page, lesson, quiz);
        var activity = root.Transform.Find("LessonCanvas")!.SceneObject;
        var intro = LessonIntroPanel.Build(world, text.Screen, root, activity, text, kit.Accent);
        if (intro is LessonIntroWithModel withModel && quiz) withModel.ModelAnim = root.Transform.Find("Model")?.SceneObject;
        if (intro is SystemIntro331 intro331)
        {
            intro331.imgtrue = activity.Transform.Find("ImgTrue")?.SceneObject;
            intro331.star = activity.Transform.Find("AnimStar")?.SceneObject;
        }
        if (intro is SystemIntro351 intro351) intro351.ButtonSend = activity.Transform.Find("Sheet/BtnSend")?.SceneObject;
    }

    public static IntroText DefaultIntro(PageSource page, LessonSource lesson, bool quiz) => new()
    {
        Screen = "SystemIntro" + lesson.Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Title = "Lesson: " + page.Title,
        TitleThai = "บทเรียน: " + page.TitleThai,
        Lines = quiz
            ? ["Press Start and watch the model on the page.", "When it stops, drag the right card into the box.", "A right answer plays the next part of the lesson."]
            : ["Drag each card into the box where it belongs.", "Press Send to check your answers.", "Reset puts every card back in the tray."],
        LinesThai = quiz
            ? ["กดเริ่ม แล้วดูแบบจำลองบนหน้าหนังสือ", "เมื่อหยุด ให้ลากบัตรคำตอบที่ถูกลงในช่อง", "ตอบถูกแล้วบทเรียนจะเล่นต่อ"]
            : ["ลากบัตรคำแต่ละใบไปวางในช่องที่ถูกต้อง", "กดส่งคำตอบเพื่อตรวจคำตอบ", "กดเริ่มใหม่เพื่อเก็บบัตรคำกลับที่เดิม"],
        Start = "Start · เริ่ม",
    };
}

/// <summary>The sounds of one lesson, added to its bundle once each: right, wrong, and spoken lines.</summary>
public sealed class LessonMediaFiles(BundleAssets assets, LessonSource lesson, string folder)
{
    private AudioClip? _right, _wrong;
    private readonly Dictionary<string, AudioClip> _spoken = new(StringComparer.Ordinal);

    public AudioClip RightSound => _right ??= assets.Audio("audio/right.wav", LessonSounds.Right());
    public AudioClip WrongSound => _wrong ??= assets.Audio("audio/wrong.wav", LessonSounds.Wrong());

    /// <summary>Question <paramref name="index"/> read aloud.</summary>
    public AudioClip Question(int index) => Spoken($"question{index}", lesson.Questions[index].Text);

    /// <summary>A line read aloud, made once per name.</summary>
    public AudioClip Spoken(string name, string text)
    {
        if (_spoken.TryGetValue(name, out var clip)) return clip;
        Directory.CreateDirectory(folder);
        return _spoken[name] = assets.Audio($"audio/said-{name}.wav", LessonSounds.Spoken(text, folder, name));
    }
}
