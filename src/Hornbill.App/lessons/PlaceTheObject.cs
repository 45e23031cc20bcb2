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
    /// <summary>Which of the page's narration steps may play; raised and cleared by the page's sheet and sound steps.</summary>
    public static bool s1, s2, s3, PlaySound1, PlaySound2, PlaySound3;
}

public class ScriptDragobj : Behaviour
{
    public static bool resetp342;
    /// <summary>Whether the dragged object has snapped into its place; cleared by the page's sheet on reset.</summary>
    public static bool checksnap;
}
