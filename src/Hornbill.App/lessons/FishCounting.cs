using Hornbill.Engine.Core;

namespace Hornbill.App.Lessons;

// The fish counting lesson. Each class owns the reset flag that lock mode's close raises; the activity tests it once a frame, starts over and clears it.

public class ScriptControllerAnim : Behaviour
{
    public static bool resetP3_1;
}
