using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

// Drag-and-drop answer sheets. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class ScriptDragAndDrop : Behaviour
{
    public static bool resetP3_2;
}

public class ScriptController3_3 : Behaviour
{
    public static bool resetP3_3;
}

public class ScriptCheckDrag : Behaviour
{
    public static bool resetP3_4_2;
}

public class ScriptCheckDrag351 : Behaviour
{
    public static bool resetP3_4_2;
}

public class ScriptCheckDrag353 : Behaviour
{
    public static bool resetP3_5_4;
}
