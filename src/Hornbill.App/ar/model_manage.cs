/*
 * Applies two toggles to a model and its information panel, once at start and again on each call
 * of Check_toggle, which picks the target from the lock state and whether model_main is active.
 * Separately, each frame makes canvas_ui follow model_main's own active flag.
 */
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.AR;

/// <summary>
/// Switches a model and its information panel from two toggles. In lock mode the toggles act on the model's
/// counterpart named <see cref="name_obj"/>, unless the content itself is on show.
/// </summary>
public class model_manage : Behaviour
{
    public SceneObject? model;
    public SceneObject? model_main;
    public string name_obj = "";
    public Toggle? model_click;
    public SceneObject? model_lock_model;
    public SceneObject? canvas_ui;
    public SceneObject? info;
    public Toggle? toggle_info;

    public override void Start() => Check_toggle();

    /// <summary>Bound to both toggles.</summary>
    public void Check_toggle()
    {
        // Looked up afresh on every call; an empty name gives null, which ShowUnlessClicked skips.
        model_lock_model = string.IsNullOrEmpty(name_obj) ? null : World.Find(name_obj);
        if (SystemLock.isLock && model_main.IsPresent() && model_main.ActiveSelf)
        {
            World.Log.Info("Lock & Model InScene ");
            // Only the model is switched on this path; the information panel keeps its state
            // whatever toggle_info says.
            Check_model_nolock();
            return;
        }
        World.Log.Info("No-Lock");
        if (SystemLock.isLock)
        {
            Check_model_lock();
            Check_model_lock_info();
        }
        else
        {
            Check_model_nolock();
            Check_model_nolock_info();
        }
    }

    public void Check_model_nolock() => ShowUnlessClicked(model);

    public void Check_model_lock() => ShowUnlessClicked(model_lock_model);

    public void Check_model_lock_info() => ShowInfo();

    public void Check_model_nolock_info() => ShowInfo();

    public override void Update()
    {
        if (canvas_ui.IsPresent()) canvas_ui.SetActive(model_main.IsPresent() && model_main.ActiveSelf);
    }

    /// <summary>
    /// The toggle works inverted: on hides the target, off shows it, and a missing toggle counts as
    /// off.
    /// </summary>
    private void ShowUnlessClicked(SceneObject? target)
    {
        bool on = model_click.IsPresent() && model_click.IsOn;
        if (target.IsPresent()) target.SetActive(!on);
        if (!on) World.Log.Info("Unlock");
    }

    /// <summary>
    /// Not inverted, unlike the model: a missing toggle hides the panel.
    /// </summary>
    private void ShowInfo()
    {
        bool on = toggle_info.IsPresent() && toggle_info.IsOn;
        if (info.IsPresent()) info.SetActive(on);
        if (!on) World.Log.Info("Unlock");
    }
}
