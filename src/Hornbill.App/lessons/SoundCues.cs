using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

// Lesson sound cues and the lesson play-pause controller. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class ScriptControllerP312 : Behaviour
{
    public static bool ResetP312;
}

public class ScriptCheckDragtoslot : Behaviour
{
    public static bool resound;
}
