using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;

namespace Hornbill.App.Media;

/// <summary>One part of a highlight group: its renderer, its two materials and an optional cover hidden while highlighted.</summary>
public struct ContentMaterial
{
    /// <summary>A cover or companion object: hidden while the group is highlighted, shown otherwise.</summary>
    public SceneObject? openObject;
    /// <summary>The part whose material is switched.</summary>
    public Renderer? content;
    public Material? normalMat;
    public Material? highlightMat;
}

/// <summary>A group of parts highlighted together (typically from a label's click).</summary>
public class LabelContent : Behaviour
{
    public ContentMaterial[] labelContent = [];

    /// <summary>Every part of the group to its highlight material, its cover hidden.</summary>
    public void SetContentActive() => Switch(highlighted: true);

    /// <summary>Every part of the group to its normal material, its cover shown.</summary>
    public void SetContentDeactive() => Switch(highlighted: false);

    private void Switch(bool highlighted)
    {
        foreach (var entry in labelContent)
        {
            if (entry.openObject.IsPresent()) entry.openObject.SetActive(!highlighted);
            // an entry without its part is an authoring slip: the other parts still switch
            if (!entry.content.IsPresent())
            {
                World.Log.Warning($"A part of the highlight group '{Name}' has no renderer");
                continue;
            }
            entry.content.Material = highlighted ? entry.highlightMat : entry.normalMat;
        }
    }
}

/// <summary>Highlights one group of a labelled model by its index and returns every other group to normal.</summary>
public class LabelContentManager : Behaviour
{
    public LabelContent?[] contents = [];

    /// <summary>Group <paramref name="index"/> highlighted, the others normal; an index outside the list leaves every group normal.</summary>
    public void SetAllLabelContent(int index)
    {
        for (int i = 0; i < contents.Length; i++)
        {
            if (!contents[i].IsPresent()) continue;
            if (i == index) contents[i]!.SetContentActive();
            else contents[i]!.SetContentDeactive();
        }
    }
}
