using System.Numerics;
using Hornbill.App.App;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Scenes;

/// <summary>The home scene "Scene_Logo": one card per volume, the language buttons and how to use the app.</summary>
public static class HomeScene
{
    // outer margin of the row of books and of the how-to, and the gap between two books
    private const float Margin = 50, Gap = 24;

    public static void Build(World world, IReadOnlyList<VolumeSource> volumes)
    {
        var ui = new UiKit(world);
        var manager = new SceneObject(world, "SceneManager").AddComponent<SceneManager>();
        manager.isResetVar = true;
        manager.nextScene = AppScenes.Home;
        var exit = new SceneObject(world, "ExitApp").AddComponent<SystemExitQuestion>();

        var canvas = ui.Canvas("Canvas");
        ui.Panel(ui.Fill(canvas, "Background"), Palette.Paper);
        // the header, the row of books and the how-to span the screen's width, so that a narrow (4:3) screen shows them whole
        var header = UiKit.Band(ui.Rect(canvas, "Header", new(0.5f, 1), new(0, -50), new(1280, 100)), 1);
        ui.Panel(header, Palette.Primary);
        ui.Label(header, "Title", "Hornbill · Science Explorers", Palette.Title, Palette.PrimaryText, new(0, 0.5f), new(400, 0), new(760, 80), TextAnchor.MiddleLeft, FontStyle.Bold);
        ui.Button(header, "BtnEnglish", "English", new(1, 0.5f), new(-260, 0), new(150, 56), manager, nameof(SceneManager.SetLanguage_GotoScene), 0, Palette.Card, Palette.Primary);
        ui.Button(header, "BtnThai", "ภาษาไทย", new(1, 0.5f), new(-95, 0), new(150, 56), manager, nameof(SceneManager.SetLanguage_GotoScene), 2, Palette.Card, Palette.Primary);

        ui.Label(canvas, "Prompt", "Choose your book · เลือกหนังสือของคุณ", Palette.Heading, Palette.Ink, new(0.5f, 1), new(0, -140), new(1100, 50), style: FontStyle.Bold);
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            var colour = Palette.Hex(v.Colour);
            var card = Card(ui.Rect(canvas, "Volume_" + v.SubjectPath, new(0.5f, 0.5f), new(0, 20), new(0, 300)), i, volumes.Count);
            ui.Panel(card, Palette.Card);
            ui.Panel(UiKit.Span(ui.Rect(card, "Band", new(0.5f, 1), new(0, -60), new(0, 120)), 0, 1, 0, 0), colour);
            UiKit.Span(ui.Label(card, "Subject", v.SubjectPath, Palette.Heading, Palette.PrimaryText, new(0.5f, 1), new(0, -45), new(0, 50), style: FontStyle.Bold).SceneObject, 0, 1, 10, 10);
            UiKit.Span(ui.Label(card, "Thai", v.TitleThai.Split(':').Last().Trim(), Palette.Body, Palette.PrimaryText, new(0.5f, 1), new(0, -90), new(0, 40)).SceneObject, 0, 1, 10, 10);
            UiKit.Span(ui.Label(card, "Pages", $"{v.Pages.Count} pages · {v.Pages.Count} หน้า", Palette.Small, Palette.Muted, new(0.5f, 0.5f), new(0, -20), new(0, 40)).SceneObject, 0, 1, 10, 10);
            UiKit.Span(ui.Button(card, "BtnOpen", "Open · เปิด", new(0.5f, 0), new(0, 45), new(0, 56), manager, nameof(SceneManager.GotoScene), AppScenes.PackSceneName(v), colour).SceneObject, 0, 1, 20, 20);
        }

        var help = UiKit.Span(ui.Rect(canvas, "HowTo", new(0.5f, 0), new(0, 100), new(0, 170)), 0, 1, Margin, Margin);
        ui.Panel(help, Palette.Field);
        ui.Label(help, "HowToTitle", "How to use · วิธีใช้", Palette.Body, Palette.Primary, new(0, 1), new(160, -25), new(300, 40), TextAnchor.MiddleLeft, FontStyle.Bold);
        // a step's number keeps to its first word (no-break spaces) when the lines wrap
        var howToText = ui.Label(help, "HowToText",
            "1.\u00A0Open a book and download its pages.  2.\u00A0Press Play AR and point the camera at a printed page.  3.\u00A0Move away from the page: the content stays on screen to turn, zoom, play and capture.  No\u00A0camera? Keys 1–9, N and P show the pages on the virtual desk.",
            Palette.Small, Palette.Ink, new(0.5f, 0.5f), new(0, -15), new(0, 120), TextAnchor.UpperLeft).SceneObject;
        // beside the button, whatever room is left: four lines on a narrow screen
        UiKit.Span(howToText, 0, 1, 20, 240);
        // the settings under it, in the same column: the header has no room left on a narrow screen
        ui.Button(help, "BtnHowTo", "How to use ›\nวิธีใช้", new(1, 0.5f), new(-120, 36), new(200, 80), manager, nameof(SceneManager.GotoScene), HowToScene.Name, Palette.Primary);
        ui.Button(help, "BtnSettings", "Settings · ตั้งค่า", new(1, 0.5f), new(-120, -46), new(200, 56), manager, nameof(SceneManager.GotoScene), SettingsScene.Name, Palette.Card, Palette.Primary, Palette.Small);

        // drawn last, over everything: the back key asks before the app closes
        exit.question = ui.Confirm(canvas, "ConfirmExit", "Close Hornbill? · ปิดโปรแกรม Hornbill หรือไม่?", "Close · ปิด", exit, nameof(SystemExitQuestion.ExitApp),
            Palette.Danger, nameof(SystemExitQuestion.Stay));
    }

    /// <summary>Book <paramref name="index"/> of <paramref name="count"/>: the books share the width inside the margins, a gap apart.</summary>
    private static SceneObject Card(SceneObject card, int index, int count)
    {
        // each anchor share follows the screen's width; the insets take the margins out of the shares
        float share(int i) => Margin * (1 - 2f * i / count);
        return UiKit.Span(card, (float)index / count, (float)(index + 1) / count, share(index) + Gap / 2, Gap / 2 - share(index + 1));
    }
}
