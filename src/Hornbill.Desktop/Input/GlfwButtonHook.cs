using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hornbill.Desktop.Window;

namespace Hornbill.Desktop.Input;

/// <summary>
/// Hears every mouse button press and release the window system reports, in order, so a click that begins and ends
/// between two polls still counts. Raylib keeps only the last state of each button; its windowing layer (linked
/// into the library, not exported) is reached through the library's symbol table, and Raylib's own handler is
/// still called after ours. Main thread only: the window system reports during the frame's input poll.
/// </summary>
public static unsafe class GlfwButtonHook
{
    private const string Library = "libraylib.so";
    private const string Exported = "InitWindow";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";

    private static readonly List<ButtonChange> Changes = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_next;

    /// <summary>
    /// Puts the hook on the window that is open now (each new window needs it again); false when that cannot be done,
    /// and then a quick click may be missed.
    /// </summary>
    public static bool TryInstall()
    {
        if (HiddenSymbols.LoadedPath(Library) is not { } path) return false;
        var symbols = HiddenSymbols.Find(path, Exported, CurrentContext, SetMouseButtonCallback);
        if (!symbols.TryGetValue(CurrentContext, out nint current) || !symbols.TryGetValue(SetMouseButtonCallback, out nint set)) return false;
        nint window = ((delegate* unmanaged[Cdecl]<nint>)current)();
        if (window == 0) return false;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
        var previous = setCallback(window, &OnButton);
        if ((nint)previous != (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton) s_next = previous;
        Changes.Clear();
        return true;
    }

    /// <summary>The changes reported since the last call, oldest first; the list is emptied.</summary>
    public static void TakeChanges(List<ButtonChange> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.AddRange(Changes);
        Changes.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // press 1, release 0 (a repeat, if ever sent, changes nothing)
        if (action is 0 or 1 && Changes.Count < 256) Changes.Add(new ButtonChange(button, action == 1));
        if (s_next != null) s_next(window, button, action, mods);
    }
}
