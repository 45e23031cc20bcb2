using Hornbill.Engine.Core;

namespace Hornbill.Engine.UI;

/// <summary>
/// Shows and hides an object from UI bindings (a message panel's OK button, a help button): acts on
/// <see cref="Target"/>, or on its own object when that is empty.
/// </summary>
public sealed class ObjectSwitch : Behaviour
{
    public SceneObject? Target;

    private SceneObject Subject => Target.IsPresent() ? Target : SceneObject;

    public void Show() => Subject.SetActive(true);
    public void Hide() => Subject.SetActive(false);
    public void Toggle() => Subject.SetActive(!Subject.ActiveSelf);
}
