using System.Numerics;
using Hornbill.App.Classroom;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.Studio.Scenes;

/// <summary>
/// The settings screen's camera row: "Camera · กล้อง", the camera in use between ‹ and › buttons that step through the
/// cameras on offer (<see cref="CameraSetting"/>), and a line under them that says what happened.
/// </summary>
public static class SettingsCameraRow
{
    public const float Height = 150;

    public static void Build(UiKit ui, SceneObject row)
    {
        var setting = row.AddComponent<CameraSetting>();
        ui.Label(row, "Title", "Camera · กล้อง", Palette.Body, Palette.Ink, new(0, 1), new(120, -35), new(200, 50), TextAnchor.MiddleLeft, FontStyle.Bold);
        ui.Button(row, "BtnPrevious", "‹", new(0, 1), new(270, -35), new(60, 50), setting, nameof(CameraSetting.PreviousCamera), textSize: Palette.Heading);
        setting.choice = ui.Label(row, "Choice", "", Palette.Body, Palette.Ink, new(0, 1), new(580, -35), new(540, 50));
        ui.Button(row, "BtnNext", "›", new(0, 1), new(890, -35), new(60, 50), setting, nameof(CameraSetting.NextCamera), textSize: Palette.Heading);
        setting.note = ui.Label(row, "Note", "", Palette.Small, Palette.Muted, new(0.5f, 0), new(0, 45), new(920, 70), TextAnchor.UpperLeft);
    }
}
