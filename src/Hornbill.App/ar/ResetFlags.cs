/*
 * Sets static flags on the lesson and intro classes to true, so that a lesson starts over after a
 * locked content is closed. SystemLock.ClearLock calls it once the lock state is emptied and
 * before it calls FoundObj on pages still in view, so content shown by that pass finds the flags
 * already raised. Nothing here waits for or checks a reset.
 */
using Hornbill.App.App;
using Hornbill.App.Lessons;

namespace Hornbill.App.AR;

/// <summary>The reset flags of every lesson activity and intro screen, raised when a locked content is released.</summary>
public static class ResetFlags
{
    /// <summary>Raises every flag, in a fixed order; each owner clears its own when it has started over.</summary>
    public static void RaiseAll()
    {
        // The flags are static, so raising them needs no instance of the activity in the scene.
        SystemIntro.resetIntro311 = true;
        ScriptControllerAnim.resetP3_1 = true;
        ScriptControllerP312.ResetP312 = true;
        ScriptDragAndDrop.resetP3_2 = true;
        SystemIntro322.resetIntro322 = true;
        ScriptController3_3.resetP3_3 = true;
        ScriptControllerAnim322.resetAnim322 = true;
        scriptAnim324.resetAnim324 = true;
        SystemIntro324.resetIntro324 = true;
        ScriptController331.resetanim331 = true;
        ScriptAnim333.CheckResetAnim333 = true;
        ScriptController61.resetP3_6_1 = true;
        ScriptController62.resetP3_6_2 = true;
        SystemIntro333.resetIntro333 = true;
        Anim344.Reset344 = true;
        SystemIntro334.resetIntro334 = true;
        ScroptHandDrag.Reset341 = true;
        ScriptCheckTrueFalse341.ResetBook341 = true;
        ScriptPlayAudio.Resound = true;
        ScriptCheckDragtoslot.resound = true;
        SystemIntro341.resetIntro341 = true;
        ScriptController4.resetP3_4and5 = true;
        SystemIntro331.resetIntro331 = true;
        ScriptController3342.resetP3_3and42 = true;
        ScriptController334.resetAnim334 = true;
        ScriptDragobj.resetp342 = true;
        ScriptCheckDrag.resetP3_4_2 = true;
        SystemIntro342.resetIntro342 = true;
        SystemIntro343.resetIntro343 = true;
        SystemIntro344.resetIntro344 = true;
        ScriptAnimP345.reanim345 = true;
        SystemIntro345.resetIntro345 = true;
        SystemIntro351.resetIntro351 = true;
        SystemIntro353.resetIntro353 = true;
        // Same member name as the one set on ScriptCheckDrag above, but a separate static of
        // ScriptCheckDrag351; dropping either line leaves that class without its reset.
        ScriptCheckDrag351.resetP3_4_2 = true;
        ScriptCheckDrag353.resetP3_5_4 = true;
        SystemIntro354.resetIntro354 = true;
    }
}
