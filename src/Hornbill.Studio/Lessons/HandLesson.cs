using System.Numerics;
using Hornbill.App.Lessons;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Scenes;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// Lesson 341, hand placement: a bench picture with drop areas over it (the volume's slots: the one whose answers
/// name "hand" is right, the others wrong), the hand in its tray with its turn and picture buttons, the clear
/// button, the right and wrong badges with a star that shines on a right placement, and the spoken instruction
/// with its "listen" banner, shown while the hand must stay still.
/// </summary>
public static class HandLesson
{
    public const int Number = 341;
    public const string HandId = "hand";
    public static readonly Vector2 HandSize = new(110, 110), AreaSize = new(150, 120);
    private static readonly Vector2 BenchAt = new(0, 35), BenchSize = new(820, 330), HandHome = new(-345, -195);
    private const float ButtonsY = -262;
    /// <summary>Where each area lies over the bench picture, in its own pixels (840 × 400): over the flame, in the beaker, beside its mouth.</summary>
    private static readonly Vector2[] AreaSpots = [new(180, 250), new(550, 250), new(720, 90), new(330, 120)];

    public static void Build(LessonKit kit, BundleAssets assets, SceneObject root, LessonSource lesson, PlacePictures pictures, PlaceVoice voice)
    {
        var question = lesson.Questions.FirstOrDefault() ?? throw new InvalidDataException($"lesson {Number} has no question");
        if (question.Slots.Count is < 2 or > 4) throw new InvalidDataException($"lesson {Number} places the hand on 2 to 4 areas; the volume gives {question.Slots.Count}");
        if (question.Slots.Count(s => s.Answers.Contains(HandId)) != 1) throw new InvalidDataException($"lesson {Number}: exactly one area must name \"{HandId}\" as its answer");

        var ui = kit.Ui;
        var canvas = kit.Canvas(root);
        var sheet = kit.Sheet(canvas, "Sheet", SheetLessons.SheetAt, SheetLessons.SheetSize, question.Text, question.Thai);
        var bench = ui.Rect(sheet, "Bench", new(0.5f, 0.5f), BenchAt, BenchSize).AddComponent<RawImage>();
        bench.Texture = pictures.Bench();
        bench.RaycastTarget = false;

        // the tray, then the hand in it (drawn over the areas: made after them)
        var tray = ui.Rect(sheet, "Tray", new(0.5f, 0.5f), HandHome, HandSize + new Vector2(16, 16));
        ui.Panel(tray, LessonKit.Mix(kit.Accent, Palette.Card, 0.85f)).RaycastTarget = false;
        ui.Label(sheet, "TrayCaption", "your hand · มือของคุณ", 14, Palette.Muted, new(0.5f, 0.5f), HandHome + new Vector2(0, -70), new(200, 24));

        var areas = new List<Behaviour>();
        ScriptSlot2D? right = null;
        for (int i = 0; i < question.Slots.Count; i++)
        {
            var slot = question.Slots[i];
            var spot = AreaSpots[i];
            var at = BenchAt + new Vector2((spot.X / 840f - 0.5f) * BenchSize.X, (0.5f - spot.Y / 400f) * BenchSize.Y);
            ui.Label(sheet, $"AreaCaption{i}", LessonKit.Join(slot.Label, slot.Thai), 14, Palette.Ink, new(0.5f, 0.5f), at - new Vector2(0, AreaSize.Y / 2 + 14), new(AreaSize.X + 60, 24));
            var area = ui.Rect(sheet, $"Area{i}", new(0.5f, 0.5f), at, AreaSize);
            ui.Panel(area, new Color(1, 1, 1, 0.35f));
            if (slot.Answers.Contains(HandId)) areas.Add(right = area.AddComponent<ScriptSlot2D>());
            else areas.Add(area.AddComponent<ScriptSlotCheck>());
        }

        var handObject = ui.Rect(sheet, "Hand", new(0.5f, 0.5f), HandHome, HandSize);
        var home = ui.Rect(sheet, "HandHome", new(0.5f, 0.5f), HandHome, HandSize);
        var picture = handObject.AddComponent<RawImage>();
        picture.Texture = pictures.Hand(0);
        handObject.AddComponent<CanvasGroup>();
        var hand = handObject.AddComponent<ScroptHandDrag>();
        hand.pos = home.Transform;
        hand.set = 45;
        hand.D1 = Pose(ui, handObject, "D1", pictures.Hand(1));
        hand.D2 = Pose(ui, handObject, "D2", pictures.Hand(2));
        right!.Answer = [handObject];

        var judge = sheet.AddComponent<ScriptCheckTrueFalse341>();
        sheet.AddComponent<AudioSource>();
        judge.OtherSound = voice.Line("instruction", question.Text, question.Thai);
        judge.imgtrue = kit.RightPicture(sheet, "ImgTrue", new(130, -195), lesson.Right, lesson.RightThai, 64);
        judge.imgfalse = kit.WrongPicture(sheet, "ImgFalse", new(130, -195), lesson.Wrong, lesson.WrongThai, 64);
        judge.Anim = ShiningStar(kit, assets, judge.imgtrue);
        judge.PlaneStart = Banner(kit, sheet, "PlaneStart", new(-200, 205), "Listen first · ฟังก่อนนะ", Palette.Primary);
        right.OBJitem = Banner(kit, sheet, "Waft", new(200, 205), LessonKit.Join(lesson.Explain, ""), Palette.Good);
        // shown by the area only when it holds the hand
        right.OBJitem.SetActive(false);
        hand.SenTimade = Banner(kit, sheet, "Tip", new(0, -140), "Turn the hand to waft · หมุนมือเพื่อโบก", Palette.Muted);

        judge.btnrotate = kit.Button(sheet, "BtnRotate", "Turn · หมุน", new(-130, ButtonsY), new(150, 48), hand, nameof(ScroptHandDrag.Rotateobj)).SceneObject;
        kit.Button(sheet, "BtnOpen", "Open · แบมือ", new(30, ButtonsY), new(150, 48), hand, nameof(ScroptHandDrag.d1), Palette.Muted);
        kit.Button(sheet, "BtnWave", "Wave · โบก", new(190, ButtonsY), new(150, 48), hand, nameof(ScroptHandDrag.d2), Palette.Muted);
        judge.btnclear = kit.Button(sheet, "BtnClear", "↺ Again · อีกครั้ง", new(350, ButtonsY), new(150, 48), hand, nameof(ScroptHandDrag.resetPos), Palette.Good).SceneObject;
        (hand.imgtrue, hand.imgfalse, hand.btnclear, hand.btnrotate) = (judge.imgtrue, judge.imgfalse, judge.btnclear, judge.btnrotate);
        // the hand goes over everything on the sheet while it is dragged
        handObject.Transform.SetAsLastSibling();
    }

    private static SceneObject Pose(UiKit ui, SceneObject hand, string name, Engine.Assets.Texture2D texture)
    {
        var pose = ui.Fill(hand, name);
        var image = pose.AddComponent<RawImage>();
        image.Texture = texture;
        pose.SetActive(false);
        return pose;
    }

    /// <summary>A banner with one line of text; it does not catch the pointer.</summary>
    public static SceneObject Banner(LessonKit kit, SceneObject parent, string name, Vector2 at, string text, Color colour, float width = 380)
    {
        // a line too long for one row gets a second row, with room for the Thai marks above and below
        float height = LessonKit.OneLine(text, width - 10, 16) < 16 ? 60 : 40;
        var banner = kit.Ui.Rect(parent, name, new(0.5f, 0.5f), at, new(width, height));
        kit.Ui.Panel(banner, colour).RaycastTarget = false;
        kit.Ui.Label(banner, "Text", text, 16, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(width - 10, height - 4), style: FontStyle.Bold);
        return banner;
    }

    /// <summary>A star beside the right badge: hidden until the "StarTrue" trigger makes it grow and twinkle.</summary>
    private static Animator ShiningStar(LessonKit kit, BundleAssets assets, SceneObject badge)
    {
        var star = kit.Star(badge, "Shine", new(-150, 40), 70);
        // the kit's star twinkles on its own; this one waits for its trigger
        var animator = star.GetComponent<Animator>()!;
        animator.Controller = assets.Controller("star341", """
            { "name": "star341", "parameters": [ { "name": "StarTrue", "type": "trigger" } ],
              "clips": [
                { "name": "Hidden", "length": 0.1, "loop": true, "curves": [
                  { "path": "Star", "property": "localScale", "interpolation": "constant", "keys": [ { "time": 0, "value": [0, 0, 1] } ] } ] },
                { "name": "Shine", "length": 1.2, "loop": true, "curves": [
                  { "path": "Star", "property": "localScale", "interpolation": "smooth", "keys": [
                    { "time": 0, "value": [0.3, 0.3, 1] }, { "time": 0.6, "value": [1.2, 1.2, 1] }, { "time": 1.2, "value": [0.9, 0.9, 1] } ] },
                  { "path": "Star", "property": "localEulerAngles", "interpolation": "smooth", "keys": [
                    { "time": 0, "value": [0, 0, -15] }, { "time": 0.6, "value": [0, 0, 15] }, { "time": 1.2, "value": [0, 0, -15] } ] } ] } ],
              "defaultState": "Hidden",
              "states": [ { "name": "Hidden", "clip": "Hidden" }, { "name": "Shine", "clip": "Shine" } ],
              "transitions": [ { "from": "*", "to": "Shine", "conditions": [ { "parameter": "StarTrue" } ] } ] }
            """);
        return animator;
    }
}
