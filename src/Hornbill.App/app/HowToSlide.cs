using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;

namespace Hornbill.App.App;

/// <summary>
/// A how-to slideshow in one image, with previous and next buttons (each hidden at its end) and a caption of
/// slide number, slash and slide count. The caption's first text is the author's.
/// </summary>
public class HowToSlide : Behaviour
{
    public Button? next;
    public Button? prev;
    public Text? text_path;
    public Image? image;
    public int index;
    public Sprite[] sprites = [];

    /// <summary>At creation: the first slide, with its buttons.</summary>
    public override void Awake()
    {
        index = 0;
        CheckButton();
        ShowSlide();
    }

    /// <summary>Next button: one slide on, unless on the last.</summary>
    public void Next()
    {
        if (index < sprites.Length - 1)
        {
            index += 1;
            Caption();
        }
        CheckButton();
        ShowSlide();
    }

    /// <summary>Previous button: one slide back, unless on the first; the caption is written either way.</summary>
    public void Prev()
    {
        if (index > 0) index -= 1;
        CheckButton();
        ShowSlide();
        Caption();
    }

    /// <summary>Previous shown except on the first slide, next except on the last.</summary>
    public void CheckButton()
    {
        if (prev.IsPresent()) prev.SceneObject.SetActive(index != 0);
        if (next.IsPresent()) next.SceneObject.SetActive(index + 1 != sprites.Length);
    }

    private void ShowSlide()
    {
        if (image.IsPresent() && index < sprites.Length) image.Sprite = sprites[index];
    }

    private void Caption()
    {
        if (text_path.IsPresent()) text_path.Value = (index + 1) + "/" + sprites.Length;
    }
}
