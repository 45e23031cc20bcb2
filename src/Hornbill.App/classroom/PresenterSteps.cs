using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Classroom;

/// <summary>
/// On the root of a content made of several parts that its own buttons or toggles choose (the states of matter, the
/// pulley's set-ups, the Earth's views): lets the presenter remote step through those parts by driving the same
/// controls, a button pressed or a toggle switched on, in the order of <see cref="steps"/>. A click on the controls
/// themselves moves the step too, so the remote always goes on from what the class sees.
/// </summary>
public class PresenterSteps : Behaviour
{
    /// <summary>The content's own controls, one per part, in order.</summary>
    public Selectable?[] steps = [];
    /// <summary>The part shown now: the first (0) at the content's first sighting, or -1 where no part is chosen until a control is.</summary>
    public int current;

    /// <summary>At creation: follows clicks on the controls.</summary>
    public override void Awake()
    {
        for (int i = 0; i < steps.Length; i++)
        {
            int index = i;
            switch (steps[i])
            {
                case Button button:
                    button.OnClick.AddListener(() => current = index);
                    break;
                case Toggle toggle:
                    toggle.OnValueChanged.AddListener(on => { if (on) current = index; });
                    break;
            }
        }
    }

    /// <summary>Shows the part <paramref name="by"/> steps on (−1: back); false, and nothing changes, past either end.</summary>
    public bool Step(int by)
    {
        int next = current + by;
        if (steps.Length < 2 || next < 0 || next >= steps.Length || !steps[next].IsPresent()) return false;
        switch (steps[next])
        {
            case Button button:
                // a control not on show (its menu still closed) cannot be pressed by hand either
                if (!button.IsActiveAndEnabled || !button.IsInteractable()) return false;
                button.Press();
                break;
            case Toggle toggle:
                toggle.SetIsOn(true);
                break;
        }
        current = next;
        return true;
    }
}
