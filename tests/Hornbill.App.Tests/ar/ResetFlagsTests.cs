/*
 * Checks, one flag per case, that closing lock mode raises the static bool through which a lesson
 * is told to reset. Each case names a class and a field as text, Flag resolves them by reflection,
 * and the test then locks a page and closes it. A renamed class or field therefore shows up as a
 * failing case, not as a compile error.
 */
using System.Reflection;
using Hornbill.App.AR;

namespace Hornbill.App.Tests.AR;

public sealed class ResetFlagsTests : AppTest
{
    /// <summary>
    /// The same flag name may appear under two owners, as resetP3_4_2 does; these are separate
    /// fields, so each needs its own row.
    /// </summary>
    [Theory]
    [InlineData("SystemIntro", "resetIntro311")]
    [InlineData("ScriptControllerAnim", "resetP3_1")]
    [InlineData("ScriptControllerP312", "ResetP312")]
    [InlineData("ScriptDragAndDrop", "resetP3_2")]
    [InlineData("SystemIntro322", "resetIntro322")]
    [InlineData("ScriptController3_3", "resetP3_3")]
    [InlineData("ScriptControllerAnim322", "resetAnim322")]
    [InlineData("scriptAnim324", "resetAnim324")]
    [InlineData("SystemIntro324", "resetIntro324")]
    [InlineData("ScriptController331", "resetanim331")]
    [InlineData("ScriptAnim333", "CheckResetAnim333")]
    [InlineData("ScriptController61", "resetP3_6_1")]
    [InlineData("ScriptController62", "resetP3_6_2")]
    [InlineData("SystemIntro333", "resetIntro333")]
    [InlineData("Anim344", "Reset344")]
    [InlineData("SystemIntro334", "resetIntro334")]
    [InlineData("ScroptHandDrag", "Reset341")]
    [InlineData("ScriptCheckTrueFalse341", "ResetBook341")]
    [InlineData("ScriptPlayAudio", "Resound")]
    [InlineData("ScriptCheckDragtoslot", "resound")]
    [InlineData("SystemIntro341", "resetIntro341")]
    [InlineData("ScriptController4", "resetP3_4and5")]
    [InlineData("SystemIntro331", "resetIntro331")]
    [InlineData("ScriptController3342", "resetP3_3and42")]
    [InlineData("ScriptController334", "resetAnim334")]
    [InlineData("ScriptDragobj", "resetp342")]
    [InlineData("ScriptCheckDrag", "resetP3_4_2")]
    [InlineData("SystemIntro342", "resetIntro342")]
    [InlineData("SystemIntro343", "resetIntro343")]
    [InlineData("SystemIntro344", "resetIntro344")]
    [InlineData("ScriptAnimP345", "reanim345")]
    [InlineData("SystemIntro345", "resetIntro345")]
    [InlineData("SystemIntro351", "resetIntro351")]
    [InlineData("SystemIntro353", "resetIntro353")]
    [InlineData("ScriptCheckDrag351", "resetP3_4_2")]
    [InlineData("ScriptCheckDrag353", "resetP3_5_4")]
    [InlineData("SystemIntro354", "resetIntro354")]
    public void Closing_lock_mode_raises_every_lessons_reset_flag(string owner, string flag)
    {
        var field = Flag(owner, flag);
        var ar = new ArScene(T);
        var (page, _) = ar.LoadedPage("page1");
        T.Step();
        ar.Found(page);
        ar.Lost(page);
        // Static fields outlive a scene, so the flag must be seen down here, after the lock, for
        // the final check to credit ClearLock with raising it.
        Assert.False((bool)field.GetValue(null)!);

        ar.Lock.ClearLock();

        Assert.True((bool)field.GetValue(null)!, $"{owner}.{flag} after close");
        Assert.False(SystemLock.isLock);
    }

    private static FieldInfo Flag(string owner, string flag)
    {
        // Matches the simple name without its namespace, and Single fails on no match as well as
        // on two.
        var type = Assert.Single(typeof(SystemLock).Assembly.GetTypes(), t => t.Name == owner);
        var field = type.GetField(flag, BindingFlags.Public | BindingFlags.Static);
        // The property pattern rejects null too, so a field that is missing, non-public or an
        // instance member fails with this message instead of a null reference later.
        Assert.True(field is { FieldType: var f } && f == typeof(bool), $"{owner} declares the static flag {flag}");
        return field!;
    }
}
