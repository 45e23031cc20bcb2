using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Tracking.Sources;

namespace Hornbill.App.Classroom;

/// <summary>
/// The settings screen's camera row: shows the camera in use (the document camera, a webcam, or the virtual desk)
/// and its buttons step through the cameras on offer, each choice taken at once (see <see cref="ICameraChooser"/>).
/// The cameras are looked for when the row starts; until then the row says it is looking.
/// </summary>
public class CameraSetting : Behaviour
{
    public const string LookingText = "Looking for cameras… · กำลังค้นหากล้อง…";
    public const string NoChooserText = "The camera is set by the program's settings (camera:source)";
    public const string ChosenText = "Used from the next AR screen on, and at the next start · ใช้ตั้งแต่หน้าจอ AR ถัดไป";
    public const string NoneFoundText = "No camera found: Automatic uses the virtual desk · ไม่พบกล้อง ใช้โต๊ะเสมือน";

    /// <summary>Shows the chosen camera.</summary>
    public Text? choice;
    /// <summary>Says what happens: looking, stored, or why not.</summary>
    public Text? note;

    private ICameraChooser? _chooser;
    private bool _wasLooking;

    /// <summary>When first started: looks for the cameras and shows the one in use.</summary>
    public override void Start()
    {
        _chooser = World.GetService<ICameraChooser>();
        if (_chooser is null)
        {
            Show(null, NoChooserText);
            return;
        }
        _chooser.Look();
        _wasLooking = true;
        Show(Label(_chooser.Current), LookingText);
    }

    /// <summary>Each frame: once the look ends, the row shows what was found.</summary>
    public override void Update()
    {
        if (_chooser is null || !_wasLooking || _chooser.IsLooking) return;
        _wasLooking = false;
        bool anyWebcam = _chooser.Options.Any(o => o.Setting.StartsWith("webcam", StringComparison.Ordinal));
        Show(Label(_chooser.Current), anyWebcam ? "" : NoneFoundText);
    }

    /// <summary>Bound to the row's › button: the next camera on offer.</summary>
    public void NextCamera() => Step(1);

    /// <summary>Bound to the row's ‹ button: the previous camera on offer.</summary>
    public void PreviousCamera() => Step(-1);

    private void Step(int by)
    {
        if (_chooser is null || _chooser.Options.Count == 0) return;
        var options = _chooser.Options;
        int at = IndexOf(options, _chooser.Current);
        var next = options[((at < 0 ? 0 : at + by) % options.Count + options.Count) % options.Count];
        string? problem = _chooser.Choose(next.Setting);
        Show(Label(_chooser.Current), problem ?? ChosenText);
    }

    private static int IndexOf(IReadOnlyList<CameraOption> options, string setting)
    {
        for (int i = 0; i < options.Count; i++)
            if (options[i].Setting == setting) return i;
        return -1;
    }

    private string Label(string setting) =>
        _chooser?.Options.FirstOrDefault(o => o.Setting == setting)?.Label ?? setting;

    private void Show(string? chosen, string said)
    {
        if (choice.IsPresent() && chosen is not null) choice.Value = chosen;
        if (note.IsPresent()) note.Value = said;
    }
}
