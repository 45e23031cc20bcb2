using Hornbill.App.Media;
using Hornbill.Engine.Core;

namespace Hornbill.App.AR;

/// <summary>
/// The AR scene's one lock controller and the lock registry it publishes: which content is locked on screen,
/// which page locked it and which media controller the play, pause and stop buttons drive.
/// </summary>
public partial class SystemLock : Behaviour
{
    /// <summary>The scene's lock controller, set at its creation.</summary>
    public static SystemLock? systemLock;
    /// <summary>Some content is in lock mode (at most one).</summary>
    public static bool isLock;
    /// <summary>A content sits at the lock anchor.</summary>
    public static bool lockNow;
    /// <summary>That content's root.</summary>
    public static SceneObject? tempLock;
    /// <summary>The manager that last locked its content.</summary>
    public static ObjectManagerVDO? objManager;
    /// <summary>The media controller the play, pause and stop buttons drive.</summary>
    public static MultimediaManager? vdoManagerNow;
    /// <summary>Target of the move, rotate and scale buttons.</summary>
    public static SceneObject? content;
}
