using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

// Replayable lesson animation controllers. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class ScriptControllerAnim322 : Behaviour
{
    public static bool resetAnim322;
}

public class scriptAnim324 : Behaviour
{
    public static bool resetAnim324;
    /// <summary>Raised by lesson 324's sheet on a right answer: play the lesson's answer animation.</summary>
    public static bool Checktrue324;
}

public class ScriptAnim333 : Behaviour
{
    public static bool CheckResetAnim333;
}

public class Anim344 : Behaviour
{
    public static bool Reset344;
}

public class ScriptAnimP345 : Behaviour
{
    public static bool reanim345;
}
