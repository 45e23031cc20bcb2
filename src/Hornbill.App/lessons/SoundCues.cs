using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

// Lesson sound cues and the lesson play-pause controller. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class ScriptControllerP312 : Behaviour
{
    public static bool ResetP312;
}

public class SoundScript343 : Behaviour
{
    /// <summary>Raised by lesson 343's sheet when the page starts over: its sound may play again.</summary>
    public static bool checksound;
}

public class ScriptCheckDragtoslot : Behaviour
{
    public static bool resound;
}
