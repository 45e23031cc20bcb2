using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.Packs;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Scenes;

/// <summary>A volume's pack screen: download, update, play AR and delete, with a load bar and progress captions.</summary>
public static class PackScene
{
    public static void Build(World world, VolumeSource volume)
    {
        var ui = new UiKit(world);
        var manager = new SceneObject(world, "SceneManager").AddComponent<SceneManager>();
        manager.isResetVar = true;
        new SceneObject(world, "BackKey").AddComponent<SystemEscLogo>();
        var colour = Palette.Hex(volume.Colour);

        var load = new SceneObject(world, "LoadFile").AddComponent<LoadFile>();
        // the content server's address comes from the program's settings at run time
        load.urlPath = "";
        load.subjectPath = volume.SubjectPath;
        load.folderPath = volume.FolderPath;
        load.sceneAR = volume.FolderPath;
        load.downloadCaption = "Download · " + LoadFile.DownloadCaption;
        load.updateCaption = "Update · " + LoadFile.UpdateCaption;
        load.retryCaption = "Try again · " + LoadFile.RetryCaption;
        load.unreachableNote = "The content server cannot be reached. Check the connection and try again.\nติดต่อเซิร์ฟเวอร์ไม่ได้ ตรวจสอบการเชื่อมต่อแล้วลองใหม่อีกครั้ง";
        load.failedNote = "Some files could not be downloaded. Try again.\nดาวน์โหลดบางไฟล์ไม่สำเร็จ กรุณาลองใหม่อีกครั้ง";
        load.listFileDownload = volume.Pages.Select(p => new FileDownload
        {
            contentName = p.Name,
            vdo = [.. p.Content.AllVideos],
        }).ToList();

        var canvas = ui.Canvas("Canvas");
        ui.Panel(ui.Fill(canvas, "Background"), Palette.Paper);
        // across the whole width, so that the back button stays at the left edge of a narrow screen
        var header = UiKit.Band(ui.Rect(canvas, "Header", new(0.5f, 1), new(0, -60), new(1280, 120)), 1);
        ui.Panel(header, colour);
        ui.Label(header, "Title", volume.Title, Palette.Title, Palette.PrimaryText, new(0.5f, 0.5f), new(0, 18), new(1000, 60), style: FontStyle.Bold);
        ui.Label(header, "Thai", volume.TitleThai, Palette.Body, Palette.PrimaryText, new(0.5f, 0.5f), new(0, -30), new(1000, 40));
        ui.Button(header, "BtnBack", "‹ Back · กลับ", new(0, 0.5f), new(110, 0), new(180, 56), manager, nameof(SceneManager.GotoScene), AppScenes.Home, Palette.Card, colour, Palette.Small);

        // the list grows down from under the header with the number of pages, and no further than the load bar:
        // a long pack's lines move closer together, never closer than a line of Thai needs for the vowels and tone
        // marks it stacks over and under its letters (about one and a half times the text's size)
        float spacing = Math.Min(30f, 240f / Math.Max(1, volume.Pages.Count));
        int lineSize = spacing >= 28f ? Palette.Small : 15;
        float listHeight = Math.Max(200, 60 + spacing * volume.Pages.Count);
        var list = ui.Rect(canvas, "Pages", new(0.5f, 0.5f), new(0, 225 - listHeight / 2), new(900, listHeight));
        ui.Panel(list, Palette.Card);
        ui.Label(list, "ListTitle", "In this pack · ในชุดนี้", Palette.Body, colour, new(0, 1), new(170, -25), new(320, 40), TextAnchor.MiddleLeft, FontStyle.Bold);
        for (int i = 0; i < volume.Pages.Count; i++)
        {
            var page = volume.Pages[i];
            string kind = page.Content.Kind switch { "video" => "video · วิดีโอ", "narrated" => "3D + voice · เสียง", "fullscreen" => "full screen · เต็มจอ", "lesson" or "guided" => "lesson · บทเรียน", _ => Packs.Activities.ActivityTemplates.Describe(page.Content.Kind) ?? "3D" };
            kind += Packs.ContentGestures.Describe(page.Content.Gestures);
            string thai = page.TitleThai.Length > 0 ? " · " + page.TitleThai : "";
            // one line each: a long title runs on rather than over the next line
            ui.Label(list, "Page" + i, $"{i + 1}. {page.Title}{thai} ({kind})", lineSize, Palette.Ink, new(0, 1), new(450, -65 - i * spacing), new(860, spacing), TextAnchor.MiddleLeft)
                .HorizontalOverflow = HorizontalWrapMode.Overflow;
        }

        var bar = ui.Rect(canvas, "LoadBarFrame", new(0.5f, 0.5f), new(0, -100), new(900, 28));
        ui.Panel(bar, Palette.Field);
        var fill = ui.Panel(ui.Fill(bar, "LoadBar"), colour);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        load.loadbar = fill;

        load.errorText = ui.Label(canvas, "ErrorNote", "", Palette.Small, Palette.Danger, new(0.5f, 0.5f), new(0, -262), new(900, 60));
        var download = ui.Button(canvas, "BtnDownload", load.downloadCaption, new(0.5f, 0.5f), new(-240, -185), new(420, 70), load, nameof(LoadFile.OnClick), colour: Palette.Primary, textSize: Palette.Heading);
        load.btnDownload = download.SceneObject;
        load.progressDownloadText = download.SceneObject.GetComponentInChildren<Text>();
        var update = ui.Button(canvas, "BtnUpdate", load.updateCaption, new(0.5f, 0.5f), new(-240, -185), new(420, 70), load, nameof(LoadFile.OnClick), colour: Palette.Accent, textSize: Palette.Heading);
        load.btnUpdate = update.SceneObject;
        load.progressUpdateText = update.SceneObject.GetComponentInChildren<Text>();
        load.btnPlayAR = ui.Button(canvas, "BtnPlayAR", "Play AR · เล่น AR", new(0.5f, 0.5f), new(240, -185), new(420, 70), load, nameof(LoadFile.OnPlayAR), colour: Palette.Good, textSize: Palette.Heading).SceneObject;
        // deleting takes the whole download away: the button asks first
        var opener = canvas.AddComponent<ObjectSwitch>();
        load.btnDelete = ui.Button(canvas, "BtnDelete", "Delete · ลบ", new(0.5f, 0), new(0, 40), new(260, 56), opener, nameof(ObjectSwitch.Show), colour: Palette.Danger).SceneObject;
        foreach (var b in new[] { load.btnUpdate, load.btnPlayAR, load.btnDelete }) b!.SetActive(false);
        // over everything else on the screen
        opener.Target = ui.Confirm(canvas, "ConfirmDelete", $"Delete the downloaded pages of {volume.Title}? You can download them again.\nลบหน้าที่ดาวน์โหลดไว้ของ{volume.TitleThai}? ดาวน์โหลดใหม่ได้ภายหลัง",
            "Delete · ลบ", load, nameof(LoadFile.ClearContent), Palette.Danger);
    }
}
