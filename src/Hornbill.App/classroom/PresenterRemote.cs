using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Tracking;

namespace Hornbill.App.Classroom;

/// <summary>
/// The presenter remote in classroom mode. Runs at frame step 2, right after the keys are read and before any
/// behaviour's per-frame hook, so a key it acts on is taken from the frame (<see cref="InputState.UseKeyDown"/>) and
/// no screen acts on it again: Escape that releases a lock does not also leave the AR screen. It handles the rows of
/// <see cref="PresenterKeys.Table"/> and drives what the on-screen controls drive: the lock controller's lock, close,
/// play and pause, and the content's own part buttons (<see cref="PresenterSteps"/>). Out of classroom mode it does
/// nothing, and every key keeps its usual meaning.
/// </summary>
public sealed class PresenterRemote : IFrameSystem
{
    private ClassroomOverlay? _overlay;
    private long _sceneLoad = -1;
    private MultimediaManager? _pausedMedia;

    /// <summary>The screen is black (the projector shows nothing).</summary>
    public bool IsBlack { get; private set; }
    /// <summary>The help overlay lists the keys.</summary>
    public bool HelpShown { get; private set; }

    /// <summary>Adds the remote to <paramref name="world"/> once, after the input step.</summary>
    public static PresenterRemote Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetService<PresenterRemote>() is { } installed) return installed;
        _ = world.Input; // the input step first: the remote reads this frame's keys
        return world.AddSystem(FramePhase.Input, new PresenterRemote());
    }

    public void RunFrame(World world)
    {
        var mode = ClassroomMode.Of(world);
        if (world.Scenes.LoadCount != _sceneLoad)
        {
            // a new screen starts live and in full view; the help stays as the teacher left it
            _sceneLoad = world.Scenes.LoadCount;
            IsBlack = false;
            _pausedMedia = null;
            if (world.GetService<TrackerSystem>() is { } tracker) tracker.Frozen = false;
        }
        if (!mode.IsOn)
        {
            if (IsBlack || HelpShown || IsFrozen(world)) Clear(world);
            return;
        }
        EnsureOverlay(world);
        var input = world.Input;
        if (!input.AnyKeyDown) return;
        if (IsBlack)
        {
            // any key of the remote brings the picture back, and does nothing else
            foreach (var row in PresenterKeys.Table)
                foreach (var key in row.Keys)
                    if (input.GetKeyDown(key) && (row.OnRemote || row.Action == PresenterAction.BlackScreen))
                    {
                        IsBlack = false;
                        input.UseKeyDown(key);
                    }
            return;
        }
        bool typing = false, typingKnown = false;
        foreach (var row in PresenterKeys.Table)
            foreach (var key in row.Keys)
            {
                if (!input.GetKeyDown(key)) continue;
                // letters and the period belong to a text field being typed in
                if (IsCharacterKey(key))
                {
                    if (!typingKnown) { typing = IsTyping(world); typingKnown = true; }
                    if (typing) continue;
                }
                if (Perform(world, row.Action)) input.UseKeyDown(key);
            }
    }

    /// <summary>Does what the row of <paramref name="action"/> says; false when the key is left to the screen (Escape without a lock).</summary>
    public bool Perform(World world, PresenterAction action)
    {
        ArgumentNullException.ThrowIfNull(world);
        switch (action)
        {
            case PresenterAction.Next:
                StepContent(world, +1);
                return true;
            case PresenterAction.Previous:
                StepContent(world, -1);
                return true;
            case PresenterAction.LockOrPlay:
                return LockOrPlay(world);
            case PresenterAction.Release:
                if (!SystemLock.isLock || SystemLock.systemLock is not { } controls || !controls.IsPresent()) return false;
                controls.ClearLock();
                return true;
            case PresenterAction.BlackScreen:
                IsBlack = !IsBlack;
                return true;
            case PresenterAction.Freeze:
                world.Tracker.Frozen = !world.Tracker.Frozen;
                return true;
            case PresenterAction.Help:
                HelpShown = !HelpShown;
                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action, "Not a presenter action");
        }
    }

    /// <summary>The camera picture is held (see <see cref="TrackerSystem.Frozen"/>).</summary>
    public static bool IsFrozen(World world) => world.GetService<TrackerSystem>() is { Frozen: true };

    private static void StepContent(World world, int by)
    {
        var page = ContentOnShow.Current(world);
        if (page is null || !page.content.IsPresent()) return;
        page.content.GetComponentInChildren<PresenterSteps>()?.Step(by);
    }

    private bool LockOrPlay(World world)
    {
        if (SystemLock.systemLock is not { } controls || !controls.IsPresent()) return false;
        if (!SystemLock.isLock)
        {
            controls.LockObjectNow();
            _pausedMedia = null;
            return true;
        }
        var media = SystemLock.vdoManagerNow;
        if (!media.IsPresent() || !media.SceneObject.ActiveSelf) return true;
        // lock mode starts the content's media; a video tells whether it plays, an animation is followed here
        var videos = media.GetMediaControl();
        bool playing = videos.Count > 0 ? videos.Exists(v => v.IsPresent() && v.IsPlaying) : !ReferenceEquals(_pausedMedia, media);
        if (playing)
        {
            controls.PauseButtonClicked();
            _pausedMedia = media;
        }
        else
        {
            controls.PlayButtonClicked();
            _pausedMedia = null;
        }
        return true;
    }

    private void Clear(World world)
    {
        IsBlack = false;
        HelpShown = false;
        if (world.GetService<TrackerSystem>() is { } tracker) tracker.Frozen = false;
    }

    private void EnsureOverlay(World world)
    {
        if (_overlay.IsPresent()) return;
        var obj = new SceneObject(world, ClassroomOverlay.ObjectName);
        world.KeepAcrossLoads(obj);
        _overlay = obj.AddComponent<ClassroomOverlay>();
        _overlay.remote = this;
    }

    private static bool IsCharacterKey(KeyCode key) => key is >= KeyCode.A and <= KeyCode.Z or KeyCode.Period;

    private static bool IsTyping(World world)
    {
        foreach (var field in world.FindAll<InputField>())
            if (field.IsFocused) return true;
        return false;
    }
}
