/*
 * Opens and closes the dropdown's option list by building temporary objects under the root canvas.
 * Show places a click-catching blocker and then the list, either copied from Template or made of
 * plain rows. Both builders finish each row through FillRow, which ties the row's toggle to
 * Choose. Hide takes down list and blocker together, whether reached from the blocker, a chosen
 * row, a click on the open control or OnDisable.
 */
using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.UI;

public sealed partial class Dropdown
{
    /// <summary>Opens the list over the canvas, the chosen option's row marked.</summary>
    public void Show()
    {
        // A second call while open would overwrite _list and _blocker, leaving Hide no reference
        // to destroy the first pair by.
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0) return;
        if (UiObjects.RootCanvasOf(Transform) is not { } canvas) return;
        // The blocker comes before the list because later siblings are drawn in front; the other
        // way round it would cover the rows and take their clicks.
        _blocker = MakeBlocker(canvas);
        _list = Template is { IsDestroyed: false } template ? ListFromTemplate(canvas, template) : PlainList(canvas);
    }

    /// <summary>Closes the list (the objects go at the end of the frame).</summary>
    public void Hide()
    {
        if (_list is not null) World.Destroy(_list);
        if (_blocker is not null) World.Destroy(_blocker);
        // Destruction waits for the end of the frame, so clearing the fields is what makes
        // IsExpanded false at once and lets Show build a new list.
        _list = _blocker = null;
        _items.Clear();
    }

    /// <summary>A clear full-canvas button behind the list: a press outside the list closes it.</summary>
    private SceneObject MakeBlocker(Canvas canvas)
    {
        var obj = new SceneObject(World, "Blocker", canvas.Transform);
        var image = obj.AddComponent<Image>();
        image.Color = Color.Clear;
        var rect = image.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        obj.AddComponent<Button>().OnClick.AddListener(Hide);
        return obj;
    }

    private SceneObject ListFromTemplate(Canvas canvas, RectTransform template)
    {
        var list = World.Instantiate(template.SceneObject, canvas.Transform);
        list.Name = "Dropdown List";
        list.Transform.Position = template.Position;
        list.Transform.Rotation = template.Rotation;
        list.SetActive(true);
        var item = list.GetComponentInChildren<Toggle>(includeInactive: true);
        if (item is null)
        {
            World.Log.Warning($"Dropdown '{Name}': the template has no item with a toggle; showing plain rows");
            World.Destroy(list);
            return PlainList(canvas);
        }
        var itemRect = (RectTransform)item.Transform;
        // The item's height is the distance between rows: a 20 high item at y -10 gives rows at
        // -10, -30 and -50.
        float step = itemRect.Size.Y;
        var first = itemRect.AnchoredPosition;
        for (int i = 0; i < Options.Count; i++)
        {
            var row = i == 0 ? item : World.Instantiate(item, item.Transform.Parent);
            ((RectTransform)row.Transform).AnchoredPosition = first - new Vector2(0, step * i);
            row.SceneObject.Name = $"Item {i}: {Options[i].Text}";
            row.SceneObject.SetActive(true);
            FillRow(row, i);
        }
        return list;
    }

    /// <summary>Rows the size of the control, stacked below it.</summary>
    private SceneObject PlainList(Canvas canvas)
    {
        var own = RectTransform();
        var size = own.Size;
        var panelObject = new SceneObject(World, "Dropdown List", canvas.Transform);
        var panel = panelObject.AddComponent<Image>();
        panel.Color = new Color(0.95f, 0.95f, 0.95f);
        var rect = panel.RectTransform;
        // With the pivot at the top left, placing the panel at the control's bottom-left corner
        // makes it hang downwards.
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(size.X, size.Y * Options.Count);
        rect.Rotation = own.Rotation;
        rect.LocalScale = Vector3.One;
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        rect.Position = corners[0];
        // no room below on the canvas: open upwards instead
        Span<Vector3> canvasCorners = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(canvasCorners);
        // World height of the panel's lower edge. Three 30 high rows at scale 1 under a control
        // spanning y 50 to 80 reach -40; on a canvas from 0 to 600 that is too low, while 80 + 90
        // = 170 fits above, so the list flips. If neither side fits, it stays below.
        float below = corners[0].Y - rect.Size.Y * canvas.Transform.LossyScale.Y;
        if (below < canvasCorners[0].Y && corners[1].Y + (corners[0].Y - below) <= canvasCorners[1].Y)
        {
            rect.Pivot = Vector2.Zero;
            rect.Position = corners[1];
        }
        for (int i = 0; i < Options.Count; i++)
        {
            var rowObject = new SceneObject(World, $"Item {i}: {Options[i].Text}", rect);
            var background = rowObject.AddComponent<Image>();
            var rowRect = background.RectTransform;
            rowRect.AnchorMin = rowRect.AnchorMax = new Vector2(0, 1);
            rowRect.Pivot = new Vector2(0, 1);
            rowRect.SizeDelta = size;
            rowRect.AnchoredPosition = new Vector2(0, -size.Y * i);
            var label = new SceneObject(World, "Item Label", rowRect).AddComponent<Text>();
            var labelRect = label.RectTransform;
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = Vector2.One;
            // The anchors stretch with the row, so this is relative: a 160 wide row gets a 140
            // wide label.
            labelRect.SizeDelta = new Vector2(-20, 0);
            labelRect.AnchoredPosition = Vector2.Zero;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Color = Color.Black;
            label.RaycastTarget = false;
            if (CaptionText is { } caption)
            {
                label.Font = caption.Font;
                label.FontName = caption.FontName;
                label.FontSize = caption.FontSize;
            }
            var row = rowObject.AddComponent<Toggle>();
            row.TargetGraphic = background;
            FillRow(row, i);
        }
        return panelObject;
    }

    private void FillRow(Toggle row, int index)
    {
        var option = Options[index];
        foreach (var text in row.GetComponentsInChildren<Text>(includeInactive: true)) text.Value = option.Text;
        // The picture goes to the first image that is neither the row's own background nor the
        // toggle's graphic; plain rows have no such image.
        if (option.Image is not null)
            foreach (var image in row.GetComponentsInChildren<Image>(includeInactive: true))
                if (!ReferenceEquals(image.SceneObject, row.SceneObject) && !ReferenceEquals(image, row.Graphic)) { image.Sprite = option.Image; break; }
        row.Group = null;
        // Set silently, since opening the list must not count as a choice.
        row.SetIsOnWithoutNotify(index == Value);
        row.OnValueChanged.RemoveAllListeners();
        row.OnValueChanged.Persistent.Clear();
        // The toggle's new state is ignored, so clicking the row already chosen, which switches it
        // off, still closes the list; Set sees no difference and raises no event.
        row.OnValueChanged.AddListener(_ => Choose(index));
        _items.Add(row);
    }

    private RectTransform RectTransform() => (RectTransform)Transform;
}
