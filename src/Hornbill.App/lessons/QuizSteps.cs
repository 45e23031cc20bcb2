using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

// Single-answer checks and quiz step controllers. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class ScriptController331 : Behaviour
{
    public static bool resetanim331;
}

public class ScriptController61 : Behaviour
{
    public static bool resetP3_6_1;
}

public class ScriptController62 : Behaviour
{
    public static bool resetP3_6_2;
}

public class ScriptController4 : Behaviour
{
    public static bool resetP3_4and5;
}

public class ScriptController3342 : Behaviour
{
    public static bool resetP3_3and42;
}

public class ScriptController334 : Behaviour
{
    public static bool resetAnim334;
}
