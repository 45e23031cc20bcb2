using Hornbill.Engine.Input;

namespace Hornbill.App.Classroom;

/// <summary>What a key of the presenter remote (or the teacher's keyboard) does in classroom mode.</summary>
public enum PresenterAction
{
    /// <summary>The next part of the content shown (its next state or medium); nothing for a content of one part.</summary>
    Next,
    /// <summary>The previous part of the content shown.</summary>
    Previous,
    /// <summary>Locks the content shown on the screen; once locked, plays or pauses its video or animation.</summary>
    LockOrPlay,
    /// <summary>Releases the lock; without one, the back key does what it does on every screen.</summary>
    Release,
    /// <summary>A black screen, and the picture back.</summary>
    BlackScreen,
    /// <summary>Holds the camera picture with its content, and goes live again.</summary>
    Freeze,
    /// <summary>Shows and hides the list of these keys.</summary>
    Help,
}

/// <summary>One row of the presenter keys: the keys, their names as the help shows them, and what they do.</summary>
public sealed record PresenterKey(KeyCode[] Keys, string KeyNames, PresenterAction Action, string English, string Thai, bool OnRemote);

/// <summary>
/// The one table of classroom keys. The remote handles exactly these rows and the help overlay lists exactly these
/// rows, so the two never disagree. Presenter remotes send Page Up, Page Down, B or period, F5 and Escape; F and F1
/// are on the teacher's keyboard.
/// </summary>
public static class PresenterKeys
{
    public static readonly IReadOnlyList<PresenterKey> Table =
    [
        new([KeyCode.PageDown], "Page Down", PresenterAction.Next, "Next part of the content", "ส่วนถัดไปของเนื้อหา", OnRemote: true),
        new([KeyCode.PageUp], "Page Up", PresenterAction.Previous, "Previous part of the content", "ส่วนก่อนหน้าของเนื้อหา", OnRemote: true),
        new([KeyCode.F5], "F5", PresenterAction.LockOrPlay, "Lock the content on the screen; locked: play / pause", "ล็อกเนื้อหาไว้บนจอ เมื่อล็อกแล้ว: เล่น / หยุดชั่วคราว", OnRemote: true),
        new([KeyCode.Escape], "Esc", PresenterAction.Release, "Release the lock; otherwise back", "ปลดล็อก หรือย้อนกลับ", OnRemote: true),
        new([KeyCode.B, KeyCode.Period], "B  or  .", PresenterAction.BlackScreen, "Black screen; any remote key brings the picture back", "จอดำ กดปุ่มใดของรีโมตก็ได้เพื่อให้ภาพกลับมา", OnRemote: true),
        new([KeyCode.F], "F", PresenterAction.Freeze, "Freeze the picture (lift the book away); again: live", "หยุดภาพไว้ (ยกหนังสือออกได้) กดอีกครั้ง: ภาพสด", OnRemote: false),
        new([KeyCode.F1], "F1", PresenterAction.Help, "Show or hide these keys", "แสดงหรือซ่อนรายการปุ่มนี้", OnRemote: false),
    ];

    /// <summary>Whether <paramref name="key"/> is a key the remote sends.</summary>
    public static bool IsRemoteKey(KeyCode key)
    {
        foreach (var row in Table)
            if (row.OnRemote && Array.IndexOf(row.Keys, key) >= 0) return true;
        return false;
    }
}
