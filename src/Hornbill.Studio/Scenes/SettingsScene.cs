using System.Numerics;
using Hornbill.App.App;
using Hornbill.App.Classroom;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;

namespace Hornbill.Studio.Scenes;

/// <summary>
/// The settings screen "Settings", reached from the home screen: a card of rows, one per setting, built from
/// <see cref="Rows"/> from the top down.
/// </summary>
public static class SettingsScene
{
    public const string Name = "Settings";

    /// <summary>One row of the settings card: its object's name, its height, and what it puts in the row.</summary>
    public sealed record Row(string Name, float Height, Action<UiKit, SceneObject> Build);

    /// <summary>The rows, in order; a new setting adds its row here.</summary>
    public static readonly IReadOnlyList<Row> Rows =
    [
        new("Classroom", 190, ClassroomRow),
        new("Camera", SettingsCameraRow.Height, SettingsCameraRow.Build),
    ];

    private const float CardWidth = 1000, RowGap = 16;

    public static void Build(World world)
    {
        var ui = new UiKit(world);
        var manager = new SceneObject(world, "SceneManager").AddComponent<SceneManager>();
        manager.isResetVar = true;
        new SceneObject(world, "BackKey").AddComponent<SystemEscLogo>();

        var canvas = ui.Canvas("Canvas");
        ui.Panel(ui.Fill(canvas, "Background"), Palette.Paper);
        var header = UiKit.Band(ui.Rect(canvas, "Header", new(0.5f, 1), new(0, -50), new(1280, 100)), 1);
        ui.Panel(header, Palette.Primary);
        ui.Label(header, "Title", "Settings · การตั้งค่า", Palette.Title, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, new(760, 80), style: FontStyle.Bold);
        ui.Button(header, "BtnBack", "‹ Back · กลับ", new(0, 0.5f), new(110, 0), new(180, 56), manager, nameof(SceneManager.GotoScene), AppScenes.Home, Palette.Card, Palette.Primary, Palette.Small);

        float height = Rows.Sum(r => r.Height) + RowGap * (Rows.Count + 1);
        var card = ui.Rect(canvas, "Rows", new(0.5f, 1), new(0, -130 - height / 2), new(CardWidth, height));
        ui.Panel(card, Palette.Field);
        float top = RowGap;
        foreach (var row in Rows)
        {
            var obj = ui.Rect(card, row.Name, new(0.5f, 1), new(0, -top - row.Height / 2), new(CardWidth - 2 * RowGap, row.Height));
            ui.Panel(obj, Palette.Card);
            row.Build(ui, obj);
            top += row.Height + RowGap;
        }
    }

    private static void ClassroomRow(UiKit ui, SceneObject row)
    {
        var setting = row.AddComponent<ClassroomSetting>();
        setting.toggle = ui.Toggle(row, "Toggle", "Classroom mode · โหมดห้องเรียน", new(0, 1), new(300, -35), new(560, 50), null, isOn: false,
            setting, nameof(ClassroomSetting.SetClassroom));
        // the whole line takes the click, not only its box
        ui.Panel(setting.toggle.SceneObject, Engine.Mathematics.Color.Clear);
        ui.Label(row, "Hint",
            "Full screen on the projector, large text, and the presenter remote's keys (F1 lists them). Takes effect at once.\n"
            + "เต็มจอบนโปรเจกเตอร์ ตัวอักษรใหญ่ และปุ่มของรีโมตนำเสนอ (กด F1 เพื่อดูรายการ) มีผลทันที",
            Palette.Small, Palette.Muted, new(0.5f, 0), new(0, 65), new(920, 110), TextAnchor.UpperLeft);
    }
}
