using Hornbill.Engine.Core;

namespace Hornbill.App.Media;

/// <summary>
/// An animated model that becomes its labelled twin when its animation ends: the end event rewinds the media and
/// swaps <see cref="mainModel"/> for <see cref="labelModel"/>; rewinding the content (every hide, release and new
/// sighting) swaps back.
/// </summary>
public class InteractiveWithLabel : SingleVideoController
{
    /// <summary>The animated model.</summary>
    public SceneObject? mainModel;
    /// <summary>The labelled model.</summary>
    public SceneObject? labelModel;

    public override void ResetToStandby()
    {
        ShowLabelled(false);
        Reset(false);
    }

    public override void EndAnimation()
    {
        Reset(false);
        ShowLabelled(true);
    }

    private void ShowLabelled(bool labelled)
    {
        if (mainModel.IsPresent()) mainModel.SetActive(!labelled);
        if (labelModel.IsPresent()) labelModel.SetActive(labelled);
    }
}
