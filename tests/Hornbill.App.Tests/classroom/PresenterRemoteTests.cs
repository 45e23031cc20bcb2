/*
 * Checks classroom mode: the keys of a presenter's remote, the black screen, help and freeze they
 * control, and how the mode is switched and stored. The constructor of PresenterRemoteTests
 * prepares an AR scene with a found page whose content has three part buttons, and each test picks
 * the mode through Classroom before sending keys with Press. Key effects are read from SystemLock,
 * the tracker, the GUI commands, the opened scenes and the list of pressed parts.
 * ClassroomModeTests needs no AR scene and covers the starting choice and the settings toggle.
 */
using Hornbill.App.App;
using Hornbill.App.AR;
using Hornbill.App.Classroom;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Input;
using Hornbill.Engine.UI;
using Hornbill.Testing;
using Hornbill.Tracking;

namespace Hornbill.App.Tests.Classroom;

public sealed class PresenterRemoteTests : AppTest
{
    private readonly ArScene _ar;
    private readonly List<string> _opened;
    private readonly ObjectManagerVDO _page;
    private readonly PresenterSteps _steps;
    private readonly List<int> _pressed = [];

    /// <summary>
    /// The order matters: the page must be loaded before parts can be put under its content, and it
    /// is reported found only after a frame has run with the steps in place.
    /// </summary>
    public PresenterRemoteTests()
    {
        _ar = new ArScene(T);
        _opened = Scenes.AddLoadingScene(T.World);
        Scenes.AddEmpty(T.World, SceneManager.HomeScene);
        (_page, _) = _ar.LoadedPage("page1");
        // a content of three parts, chosen by its own buttons
        var buttons = new Selectable[3];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Each listener needs its own copy; capturing i would make every button record 3, the
            // value after the loop.
            int index = i;
            var button = T.Create("Part" + i, _page.content).AddComponent<Button>();
            button.OnClick.AddListener(() => _pressed.Add(index));
            buttons[i] = button;
        }
        using (T.World.BeginBuild())
        {
            // The buttons are handed over inside the build scope, so the steps component has its
            // array before its first frame.
            _steps = _page.content!.AddComponent<PresenterSteps>();
            _steps.steps = buttons;
        }
        T.Step();
        _ar.Found(_page);
    }

    private PresenterRemote Remote => T.World.GetService<PresenterRemote>()!;

    private void Classroom(bool on) => ClassroomMode.Of(T.World).Start(on);

    /// <summary>
    /// A tap is seen only in a frame that runs after it, so each press includes one step and the
    /// caller can check the result directly.
    /// </summary>
    private void Press(KeyCode key)
    {
        T.Input().Tap(key);
        T.Step();
    }

    /// <summary>
    /// Cases are generated from the table itself, so a key added to a row is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int, KeyCode> EveryKeyOfTheTable()
    {
        var data = new TheoryData<int, KeyCode>();
        for (int row = 0; row < PresenterKeys.Table.Count; row++)
            foreach (var key in PresenterKeys.Table[row].Keys) data.Add(row, key);
        return data;
    }

    [Fact]
    public void The_table_has_one_row_per_action_and_holds_every_key_a_remote_sends()
    {
        // Comparing sorted lists fails on a missing action as well as on one that has two rows.
        Assert.Equal(Enum.GetValues<PresenterAction>().Order(), PresenterKeys.Table.Select(r => r.Action).Order());
        var keys = PresenterKeys.Table.SelectMany(r => r.Keys).ToList();
        // A key in two rows would have two meanings, so the count must not drop when duplicates
        // are removed.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        foreach (var key in new[] { KeyCode.PageUp, KeyCode.PageDown, KeyCode.B, KeyCode.Period, KeyCode.F5, KeyCode.Escape })
            Assert.True(PresenterKeys.IsRemoteKey(key), $"{key} is sent by a remote");
        Assert.All(PresenterKeys.Table, r => Assert.False(string.IsNullOrWhiteSpace(r.English) || string.IsNullOrWhiteSpace(r.Thai) || string.IsNullOrWhiteSpace(r.KeyNames)));
    }

    [Theory]
    [MemberData(nameof(EveryKeyOfTheTable))]
    public void Every_key_of_the_table_does_its_rows_action_and_no_screen_sees_it_again(int row, KeyCode key)
    {
        Classroom(true);
        var action = PresenterKeys.Table[row].Action;
        // Previous starts from the last part, 2, so that it lands on part 1 just as Next does from
        // part 0.
        if (action == PresenterAction.Previous) _steps.current = 2;
        // Release needs something to release: losing the page while the picture is live locks its
        // content.
        if (action == PresenterAction.Release) _ar.Lost(_page);

        Press(key);

        // Checked after the frame, since a key still reported as down could also trigger the
        // screen's own handling, such as going back.
        Assert.False(T.World.Input.GetKeyDown(key), "the remote took the key");
        switch (action)
        {
            case PresenterAction.Next:
                Assert.Equal([1], _pressed);
                break;
            case PresenterAction.Previous:
                Assert.Equal([1], _pressed);
                break;
            case PresenterAction.LockOrPlay:
                Assert.True(SystemLock.isLock);
                Assert.Same(_page, SystemLock.objManager);
                break;
            case PresenterAction.Release:
                Assert.False(SystemLock.isLock);
                Assert.Same(_page.onMarker, _page.content!.Transform.Parent);
                Assert.Empty(_opened); // still on the AR screen
                break;
            case PresenterAction.BlackScreen:
                Assert.True(Remote.IsBlack);
                break;
            case PresenterAction.Freeze:
                Assert.True(T.World.Tracker.Frozen);
                break;
            case PresenterAction.Help:
                Assert.True(Remote.HelpShown);
                break;
            default:
                // An action added to the enum and table without a case above fails here and cannot
                // pass unchecked.
                Assert.Fail($"no check for {action}");
                break;
        }
    }

    [Fact]
    public void The_help_lists_every_row_of_the_table_over_everything()
    {
        Classroom(true);
        T.Add<GuiAfterTheOverlay>("LaterGui");
        Press(KeyCode.F1);

        var texts = T.World.Gui.Commands.Select(c => c.Text).ToList();
        foreach (var row in PresenterKeys.Table)
        {
            Assert.Contains(row.KeyNames, texts);
            Assert.Contains(row.English, texts);
            Assert.Contains(row.Thai, texts);
        }
        // a content's GUI made after the overlay still lies under it
        Assert.True(texts.IndexOf(GuiAfterTheOverlay.Caption) < texts.IndexOf(PresenterKeys.Table[0].English));

        Press(KeyCode.F1);
        Assert.DoesNotContain(PresenterKeys.Table[0].English, T.World.Gui.Commands.Select(c => c.Text));
    }

    [Fact]
    public void The_black_screen_covers_everything_and_any_remote_key_brings_the_picture_back_doing_nothing_else()
    {
        Classroom(true);
        T.Add<GuiAfterTheOverlay>("LaterGui");
        Press(KeyCode.Period);

        // The last command lies on top. Being opaque, black and as large as the screen, it hides
        // whatever was drawn before it, including the label added after the overlay.
        var last = T.World.Gui.Commands[^1];
        Assert.Equal(GuiCommandKind.Box, last.Kind);
        Assert.Equal((0f, 0f, (float)T.World.Screen.Width, (float)T.World.Screen.Height), (last.Rect.X, last.Rect.Y, last.Rect.Width, last.Rect.Height));
        Assert.Equal(1f, last.Style.Background.A);
        Assert.Equal(0f, last.Style.Background.R + last.Style.Background.G + last.Style.Background.B);

        // F5 would lock the found page if the picture were showing, so an open lock afterwards
        // proves the key was used up by ending the black screen.
        Press(KeyCode.F5);
        Assert.False(Remote.IsBlack);
        Assert.False(SystemLock.isLock); // the key only brought the picture back

        Press(KeyCode.B);
        Press(KeyCode.B);
        Assert.False(Remote.IsBlack);
    }

    [Fact]
    public void Freeze_holds_the_picture_until_pressed_again_or_the_screen_changes()
    {
        Classroom(true);
        Press(KeyCode.F);
        Assert.True(T.World.Tracker.Frozen);
        _ar.Lost(_page);
        Assert.False(SystemLock.isLock); // the held page is not lost while the picture is held
        Assert.True(_page.content!.ActiveInHierarchy);

        Press(KeyCode.F);
        Assert.False(T.World.Tracker.Frozen);
        // The loss was reported during the freeze, so it takes effect once tracking is live again
        // and a further frame has run.
        T.Step();
        Assert.True(SystemLock.isLock); // live again: the book was lifted away, so the content locks as it does on any loss

        // Frozen once more, so that this time it is the scene change and not the key that has to
        // end it.
        Press(KeyCode.F);
        T.World.Scenes.Load(SceneManager.HomeScene);
        T.Steps(2);
        Assert.False(T.World.Tracker.Frozen);
    }

    [Fact]
    public void Page_keys_step_the_parts_of_the_content_and_stop_at_either_end()
    {
        Classroom(true);
        Press(KeyCode.PageDown);
        Press(KeyCode.PageDown);
        // The third press finds part 2, the last, already current and records nothing; PageUp then
        // goes to 1, which gives 1, 2, 1.
        Press(KeyCode.PageDown);
        Press(KeyCode.PageUp);
        Assert.Equal([1, 2, 1], _pressed);

        // a click on the content's own button moves the step too
        ((Button)_steps.steps[0]!).Press();
        // The click has made part 0 current and added the final 0, so PageUp has nowhere to go and
        // adds no entry.
        Press(KeyCode.PageUp);
        Assert.Equal([1, 2, 1, 0], _pressed);
        Assert.Equal(0, _steps.current);
    }

    [Fact]
    public void F5_plays_and_pauses_the_locked_content_through_the_lock_controller()
    {
        Classroom(true);
        var media = (RecordingMedia)_page.vdoManager!;
        Press(KeyCode.F5);
        Assert.True(SystemLock.isLock);
        // Clears whatever the locking itself caused, leaving only the calls of the next two
        // presses: the first stops the media and the second plays it.
        media.Calls.Clear();

        Press(KeyCode.F5);
        Press(KeyCode.F5);

        Assert.Equal(["Stop", "Play"], media.Calls);
        Assert.True(_ar.MediaButtons.Pause);
    }

    [Fact]
    public void Out_of_classroom_mode_every_key_keeps_its_meaning()
    {
        Classroom(false);
        // Locks the content first, so that Escape below is tested with a lock in place. In this
        // mode it still opens the home scene.
        _ar.Lost(_page);

        foreach (var key in new[] { KeyCode.B, KeyCode.F, KeyCode.F1, KeyCode.PageDown, KeyCode.F5 }) Press(key);
        Assert.False(Remote.IsBlack || Remote.HelpShown || T.World.Tracker.Frozen);
        Assert.Empty(_pressed);

        Press(KeyCode.Escape);
        Assert.Equal([SceneManager.HomeScene], _opened); // back, lock or not, as ever
    }

    /// <summary>
    /// The page stays found here, so nothing is locked and Escape leaves the screen at the first
    /// press.
    /// </summary>
    [Fact]
    public void Escape_without_a_lock_still_goes_back_in_classroom_mode()
    {
        Classroom(true);
        Press(KeyCode.Escape);
        Assert.Equal([SceneManager.HomeScene], _opened);
    }

    [Fact]
    public void Turning_classroom_mode_off_brings_the_picture_back_and_lets_the_desk_zoom_with_the_page_keys()
    {
        var mode = ClassroomMode.Of(T.World);
        mode.Start(true);
        // The page keys belong to the remote while the mode is on, so the desk must not zoom with
        // them as well.
        Assert.False(Tracking.Session.DeskKeys.PageKeysZoom(T.World));
        Press(KeyCode.B);
        Press(KeyCode.F);

        mode.Set(false);
        // The black screen and freeze are checked only after a frame has run with the mode off.
        T.Step();

        Assert.False(Remote.IsBlack);
        Assert.False(T.World.Tracker.Frozen);
        Assert.True(Tracking.Session.DeskKeys.PageKeysZoom(T.World));
        Assert.Equal(0f, T.World.UI.MinimumTextShare);
    }

    /// <summary>A content's own GUI, made after the classroom overlay.</summary>
    public sealed class GuiAfterTheOverlay : Behaviour
    {
        public const string Caption = "a label of the content";
        public override void OnGUI() => World.Gui.Label(new Engine.Mathematics.Rect(0, 0, 100, 20), Caption);
    }
}

public sealed class ClassroomModeTests : AppTest
{
    /// <summary>
    /// Null means not given. A stored 1 turns the mode on only if the program has no setting; false
    /// beats a stored 1 and true beats a stored 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(null, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void The_programs_setting_wins_over_the_stored_choice(bool? setting, int? stored, bool on)
    {
        if (stored is int s) T.World.Settings.SetInt(ClassroomMode.StoredKey, s);
        var mode = ClassroomMode.Of(T.World);

        mode.Start(setting);

        Assert.Equal(on, mode.IsOn);
        Assert.Equal(on ? ClassroomMode.TextShare : 0f, T.World.UI.MinimumTextShare);
    }

    [Fact]
    public void The_settings_toggle_stores_the_choice_and_takes_it_up_at_once()
    {
        var mode = ClassroomMode.Of(T.World);
        mode.Start(null);
        var changes = new List<bool>();
        // Subscribed after Start, so the list holds only changes made through the toggle.
        mode.Changed += changes.Add;
        var row = T.Create("Classroom");
        var toggle = T.Create("Toggle", row).AddComponent<Toggle>();
        ClassroomSetting setting;
        using (T.World.BeginBuild())
        {
            setting = row.AddComponent<ClassroomSetting>();
            setting.toggle = toggle;
            toggle.OnValueChanged.AddListener(setting.SetClassroom);
        }
        T.Step();
        // Nothing is stored yet, so the row must come up switched off; otherwise SetIsOn(true)
        // below would be no change.
        Assert.False(toggle.IsOn);

        toggle.SetIsOn(true);

        Assert.True(mode.IsOn);
        // Exactly one entry: the row must not report the same change again when it follows the
        // mode.
        Assert.Equal([true], changes);
        Assert.Equal(1, T.World.Settings.GetInt(ClassroomMode.StoredKey));
        Assert.NotNull(T.World.GetService<PresenterRemote>());
    }
}
