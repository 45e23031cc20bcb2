/*
 * Tests contents whose animation moves through stages and opens a menu or a labelled twin between
 * them. Stages supplies an animator controller with named states, and Staged attaches it to a
 * content that also has a video and a sound. A call on the model sets animator parameters, and the
 * transition shows only after the next step, so the tests step before they read State. No clip
 * here reports its own end, so the tests call EndAnimation themselves.
 */
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Tracking;

namespace Hornbill.App.Tests.Media;

public sealed class StageControllerTests : AppTest
{
    private readonly ArScene _ar;

    public StageControllerTests() => _ar = new ArScene(T);

    /// <summary>Intro, a standby pose and two chosen poses, switched by "State" + "ChangeState" and "Standby".</summary>
    private static AnimatorController Stages() => AnimatorControllerReader.Read("""
        { "name": "stages",
          "parameters": [ { "name": "State", "type": "int" }, { "name": "ChangeState", "type": "trigger" }, { "name": "Standby", "type": "trigger" } ],
          "clips": [ { "name": "still", "length": 1, "curves": [] } ],
          "defaultState": "Intro",
          "states": [ { "name": "Intro", "clip": "still" }, { "name": "Waiting", "clip": "still" }, { "name": "One", "clip": "still" }, { "name": "Two", "clip": "still" } ],
          "transitions": [
            { "from": "*", "to": "Waiting", "conditions": [ { "parameter": "Standby" } ] },
            { "from": "*", "to": "One", "conditions": [ { "parameter": "ChangeState" }, { "parameter": "State", "mode": "equals", "value": 1 } ] },
            { "from": "*", "to": "Two", "conditions": [ { "parameter": "ChangeState" }, { "parameter": "State", "mode": "equals", "value": 2 } ] } ] }
        """u8.ToArray(), "stages.controller");

    /// <summary>
    /// The animated flag of Build stays false, because it would add an animator with the lifting
    /// clip. The staged animator is added in the callback instead, before the caller's own set-up,
    /// which may therefore rely on it.
    /// </summary>
    private T Staged<T>(Action<T>? setUp = null) where T : SingleVideoController, new() =>
        MediaContent.Build<T>(this.T, MediaContent.WriteVideo(Path.Combine(this.T.Root, "VDO")), splitSound: true, setUp: m =>
        {
            m._anim = m.SceneObject.AddComponent<Animator>();
            m._anim.Controller = Stages();
            m._anim.Enabled = false;
            setUp?.Invoke(m);
        });

    private string State(SingleVideoController m) => m._anim!.CurrentStateInfo.Name;

    private (InteractiveModelC1 Model, Toggle[] Toggles, SceneObject[] Panels) C1()
    {
        // Filled by the callback, which Staged runs before it returns, so the tuple below holds
        // the final arrays.
        Toggle[] toggles = [];
        SceneObject[] panels = [];
        var model = Staged<InteractiveModelC1>(m =>
        {
            m.canvasUI = T.Create("Choices", m.SceneObject);
            panels = [T.Create("PanelA", m.canvasUI), T.Create("PanelB", m.canvasUI)];
            toggles = [T.Add<Toggle>("ToggleA", m.canvasUI), T.Add<Toggle>("ToggleB", m.canvasUI)];
            m.panelUI = panels;
            m.toggles = toggles;
            // Starts closed, so that seeing it open later is the model's doing.
            m.canvasUI.SetActive(false);
        });
        return (model, toggles, panels);
    }

    [Fact]
    public void C1_opens_its_choices_after_the_intro_once()
    {
        var (model, _, _) = C1();
        model.SetMovie();
        model.Play();
        Assert.True(model._anim!.Enabled, "started at once, without waiting for the video");
        Assert.True(model.audioSource!.IsPlaying);
        T.StepUntilReal(() => model.media!.IsPlaying, what: "the video plays once open, with no further call");

        // The end of the intro selects state 1. ChangeState together with State equal to 1 leads
        // to the pose One.
        model.EndAnimation();
        T.Step();
        Assert.True(model.canvasUI!.ActiveSelf);
        Assert.Equal((1, "One"), (model._animState, State(model)));

        // Closed by hand, so that a second opening would be noticed.
        model.canvasUI.SetActive(false);
        model.EndAnimation();
        Assert.False(model.canvasUI.ActiveSelf);

        // Not even a full reset allows the choices to open again, and the state number stays 1.
        model.Reset(false);
        model.ResetToStandby();
        model.EndAnimation();
        Assert.False(model.canvasUI.ActiveSelf);
        Assert.Equal(1, model._animState);
    }

    [Fact]
    public void C1_shows_the_panel_of_every_toggle_that_is_on()
    {
        var (model, toggles, panels) = C1();
        model.Play();
        // Sets the toggle without raising its event, so the panels can change only through the
        // OnToggleUI calls below.
        toggles[0].SetIsOnWithoutNotify(true);
        toggles[1].SetIsOnWithoutNotify(true);

        model.OnToggleUI(2);
        T.Step();
        Assert.True(panels[0].ActiveSelf && panels[1].ActiveSelf);
        Assert.Equal((2, "Two"), (model._animState, State(model)));

        toggles[0].SetIsOnWithoutNotify(false);
        // The argument selects the pose and the toggles select the panels: a call with 1 still
        // shows only the second panel, since only that toggle is on.
        model.OnToggleUI(1);
        Assert.Equal((false, true), (panels[0].ActiveSelf, panels[1].ActiveSelf));
    }

    private InteractiveModelC2 C2() => Staged<InteractiveModelC2>(m =>
    {
        m.canvasUI = T.Create("Menu", m.SceneObject);
        // A canvas in world space is seen through its WorldCamera, which the camera test below
        // reads.
        var canvas = m.canvasUI.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        m.canvasUI.SetActive(false);
    });

    [Fact]
    public void C2_goes_to_standby_on_a_tap_during_the_intro_while_its_media_play_on()
    {
        var model = C2();
        model.SetMovie();
        model.Play();
        T.StepUntilReal(() => model.media!.IsPlaying, what: "video playing");

        // The tap changes only the pose and the menu. Video and sound must run on, unlike at the
        // end of a clip.
        model.ClickedNow();
        T.Step();
        Assert.True(model.IsStandby && model.canvasUI!.ActiveSelf);
        Assert.Equal("Waiting", State(model));
        Assert.True(model.media!.IsPlaying && model.audioSource!.IsPlaying);

        // Hidden by hand, so a tap that wrongly opened the menu again would show.
        model.canvasUI.SetActive(false);
        model.ClickedNow();
        Assert.False(model.canvasUI.ActiveSelf, "a tap in standby does nothing");

        model.OnToggleUI(2);
        T.Step();
        Assert.False(model.IsStandby || model.canvasUI.ActiveSelf);
        Assert.Equal("Two", State(model));
    }

    [Fact]
    public void C2_stops_its_media_at_the_end_of_a_clip_and_waits_with_its_menu()
    {
        var model = C2();
        model.SetMovie();
        model.Play();
        T.StepUntilReal(() => model.media!.IsPlaying, what: "video playing");
        // Brings the video to about frame 5, so frame 0 afterwards proves a rewind and not just a
        // pause.
        T.Advance(0.5f);

        model.EndAnimation();

        Assert.Equal((false, 0L), (model.media!.IsPlaying, model.media.Frame));
        Assert.False(model.audioSource!.IsPlaying);
        Assert.True(model.IsStandby && model.canvasUI!.ActiveSelf);
        model.ResetToStandby();
        Assert.False(model.canvasUI.ActiveSelf);
        Assert.True(model.IsStandby, "closing the menu keeps the standby state");
    }

    [Fact]
    public void C2s_menu_is_seen_through_the_camera_that_shows_the_content()
    {
        var model = C2();
        var canvas = model.canvasUI!.GetComponent<Canvas>()!;
        T.Step();
        Assert.Same(_ar.ArCam, canvas.WorldCamera);

        // The camera is changed after the canvas already has one, so the model must keep following
        // mainCam and not read it just once.
        _ar.Lock.mainCam = _ar.PosCam;
        T.Step();
        Assert.Same(_ar.PosCam, canvas.WorldCamera);
    }

    [Fact]
    public void A_labelled_twin_stays_after_the_stop_button_and_goes_when_the_lock_is_released()
    {
        var page = _ar.Page("heart");
        InteractiveWithLabel model = null!;
        model = Staged<InteractiveWithLabel>(m =>
        {
            m.mainModel = T.Create("Animated", m.SceneObject);
            m.labelModel = T.Create("Labelled", m.SceneObject);
            m.labelModel.SetActive(false);
        });
        // The content takes its pose relative to the marker instead of keeping its place in the
        // world.
        model.Transform.SetParent(page.onMarker, keepWorldPose: false);
        model.SceneObject.SetActive(false);
        page.content = model.SceneObject;
        page.vdoManager = model;
        page.isHasContent = true;
        page.isVDO = true;
        T.Step();
        _ar.Found(page);
        // Losing the marker after it was found is what puts the page into the locked state needed
        // below.
        _ar.Lost(page);
        Assert.True(SystemLock.isLock);

        // The end of the animation swaps the animated model for the labelled one. The stop button
        // must not undo that; only releasing the lock does.
        model.EndAnimation();
        _ar.Lock.StopButtonClicked();
        Assert.Equal((false, true), (model.mainModel!.ActiveSelf, model.labelModel!.ActiveSelf));

        _ar.Lock.ClearLock();
        Assert.Equal((true, false), (model.mainModel.ActiveSelf, model.labelModel.ActiveSelf));
        // Once the lock is released, the page's image target must be enabled.
        Assert.True(page.GetComponent<ImageTarget>()!.Enabled);
    }
}
