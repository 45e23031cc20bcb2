using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

// Place-the-object activities. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class ScroptHandDrag : Behaviour
{
    public static bool Reset341;
}

public class ScriptCheckTrueFalse341 : Behaviour
{
    public static bool ResetBook341;
}

public class ScriptPlayAudio : Behaviour
{
    public static bool Resound;
}

public class ScriptDragobj : Behaviour
{
    public static bool resetp342;
}
