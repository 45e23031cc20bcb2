/*
 * Tests how model_manage turns two toggles into visible objects. Check_toggle hides or shows
 * either the model or its lock-mode counterpart, depending on SystemLock.isLock and on whether the
 * main object is active, and also drives the info panel. Separately, each frame copies the main
 * object's active state to the toggle canvas. The constructor wires the scene without stepping, so
 * each test decides when the first frame runs.
 */
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.AR;

public sealed class model_manageTests : AppTest
{
    private readonly model_manage _manage;
    private readonly SceneObject _model, _lockModel, _info, _main, _canvas;
    private readonly Toggle _hide, _showInfo;

    public model_manageTests()
    {
        _main = T.Create("Main");
        _model = T.Create("Heart", _main);
        _lockModel = T.Create("HeartLock");
        _info = T.Create("Info");
        _canvas = T.Create("Toggles");
        _hide = T.Create("HideToggle", _canvas).AddComponent<Toggle>();
        _showInfo = T.Create("InfoToggle", _canvas).AddComponent<Toggle>();
        _manage = T.Create("Manage").AddComponent<model_manage>();
        _manage.model = _model;
        _manage.model_main = _main;
        // The counterpart is given by name, not by reference, so this text must match the name of
        // the object created above.
        _manage.name_obj = "HeartLock";
        _manage.model_click = _hide;
        _manage.info = _info;
        _manage.toggle_info = _showInfo;
        _manage.canvas_ui = _canvas;
    }

    [Fact]
    public void Without_lock_the_toggles_drive_the_model_and_its_panel()
    {
        T.Step();
        Assert.True(_model.ActiveSelf);
        Assert.False(_info.ActiveSelf);

        // The hide toggle works in reverse: on means the model is off, whereas the info toggle
        // shows its panel when on.
        _hide.IsOn = true;
        _showInfo.IsOn = true;
        _manage.Check_toggle();

        Assert.False(_model.ActiveSelf);
        Assert.True(_info.ActiveSelf);
        Assert.True(_lockModel.ActiveSelf);
    }

    [Fact]
    public void In_lock_mode_with_the_main_model_hidden_the_counterpart_is_driven()
    {
        _main.SetActive(false);
        SystemLock.isLock = true;
        _hide.IsOn = true;

        _manage.Check_toggle();

        Assert.Contains("No-Lock", T.LogLines());
        Assert.False(_lockModel.ActiveSelf);
        // ActiveSelf is the model's own flag, so it stays true although its parent is hidden.
        Assert.True(_model.ActiveSelf);
    }

    [Fact]
    public void In_lock_mode_with_the_main_model_on_show_the_model_itself_is_driven()
    {
        SystemLock.isLock = true;
        _hide.IsOn = true;

        _manage.Check_toggle();

        // The comparison is exact, trailing space included, and also proves that nothing else was
        // logged.
        Assert.Equal(["Lock & Model InScene "], T.LogLines());
        Assert.False(_model.ActiveSelf);
        Assert.True(_lockModel.ActiveSelf);
    }

    [Fact]
    public void The_toggle_canvas_follows_the_main_model_each_frame()
    {
        T.Step();
        _main.SetActive(false);
        // The canvas is no child of the main object, so it follows only once a frame has run.
        T.Step();
        Assert.False(_canvas.ActiveSelf);

        _main.SetActive(true);
        T.Step();
        Assert.True(_canvas.ActiveSelf);
    }
}
