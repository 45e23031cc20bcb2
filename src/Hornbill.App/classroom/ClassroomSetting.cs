using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Classroom;

/// <summary>
/// The settings screen's classroom row: its toggle shows whether classroom mode is on, and switching it stores the
/// choice and takes it up at once (see <see cref="ClassroomMode.Set"/>).
/// </summary>
public class ClassroomSetting : Behaviour
{
    /// <summary>The row's toggle; its value-changed event is bound to <see cref="SetClassroom"/>.</summary>
    public Toggle? toggle;

    /// <summary>When first started: the toggle shows the mode as it is now.</summary>
    public override void Start()
    {
        if (toggle.IsPresent()) toggle.SetIsOnWithoutNotify(ClassroomMode.Of(World).IsOn);
    }

    /// <summary>Bound to the toggle: classroom mode on or off, now and at the next start.</summary>
    public void SetClassroom(bool on) => ClassroomMode.Of(World).Set(on);
}
