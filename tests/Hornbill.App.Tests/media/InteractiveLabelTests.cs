/*
 * Tests the captions drawn over parts seen by the AR camera, and the groups of parts that swap
 * between a normal and a highlight material. A label test places a part through the camera, steps
 * the world and reads the GUI commands recorded for that step, so a step has to come between a
 * change and its check. Button and Line pick the caption and its leader line out of those
 * commands. The group tests call the components directly and check materials and active flags
 * without a step.
 */
using System.Numerics;
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.App.Tests.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.Gui;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Rendering;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Media;

public sealed class InteractiveLabelTests : AppTest
{
    /// <summary>
    /// The expected numbers assume this screen size. Camera and tap positions count y from the
    /// bottom, GUI rectangles from the top, hence the repeated H - y.
    /// </summary>
    private const float W = 1280, H = 720;
    private readonly ArScene _ar;

    public InteractiveLabelTests()
    {
        _ar = new ArScene(T);
        // An unusual size, so that finding 19 on a label's button proves it came from the lock
        // controller.
        _ar.Lock.fontSize = 19;
    }

    /// <summary>A labelled part with a collider, put where the AR camera sees it at <paramref name="screen"/> (pixels, origin bottom left).</summary>
    private InteractiveLabel Part(Vector2 screen, string caption = "nucleus", float depth = 2f)
    {
        var world = _ar.ArCam.ScreenToWorldPoint(new Vector3(screen, depth));
        var part = T.Create(caption);
        part.Transform.Position = world;
        part.AddComponent<SphereCollider>();
        var label = part.AddComponent<InteractiveLabel>();
        label.text = caption;
        return label;
    }

    /// <summary>
    /// Fails when the caption is missing and also when it is drawn twice.
    /// </summary>
    private GuiCommand Button(string caption) => Assert.Single(T.World.Gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Text == caption);

    private (Vector2 From, Vector2 To) Line()
    {
        var line = Assert.Single(T.World.Gui.Commands, c => c.Kind == GuiCommandKind.Texture);
        // the line's quad: its x axis is the segment, its origin half a width beside the start
        var m = line.Matrix;
        // M21 and M22 hold the quad's y axis, which is the line's thickness, so half of it moves
        // the origin from the edge to the middle of the line.
        var from = new Vector2(m.M41, m.M42) + 0.5f * new Vector2(m.M21, m.M22);
        return (from, from + new Vector2(m.M11, m.M12));
    }

    [Fact]
    public void A_part_at_the_screen_centre_is_moved_only_by_the_fixed_push()
    {
        var label = Part(new Vector2(W / 2, H / 2));
        label.extend_x = 30;
        label.extend_y = 20;

        T.Step();

        var rect = Button("nucleus").Rect;
        // left of and below the centre: pushed left and down
        Assert.Equal(640 - 50 - 30, rect.X, 1);
        // At the centre the push by distance is zero. The top is 720 - 375 = 345 for a 30 pixel
        // high button centred on the part, and extend_y adds 20 downwards to give 365.
        Assert.Equal(720 - (360 + 15) + 20, rect.Y, 1);
        Assert.Equal((100f, 30f), (rect.Width, rect.Height));
    }

    /// <summary>
    /// Each label is a 100 by 30 button centred on the part and then shifted by half the part's
    /// offset from (640, 360). For (200, 600) the offsets are 440 and 240, giving left 150 - 220 =
    /// -70 and top 105 - 120 = -15, so a label may leave the screen. The first row lies at centre
    /// height and gets no vertical push.
    /// </summary>
    [Theory]
    [InlineData(1280f, 360f, 1280f - 50f + 0.5f * 640f, 345f)]
    [InlineData(200f, 600f, 200f - 50f - 0.5f * 440f, 720f - 615f - 0.5f * 240f)]
    [InlineData(1000f, 100f, 1000f - 50f + 0.5f * 360f, 720f - 115f + 0.5f * 260f)]
    public void Labels_are_pushed_away_from_the_centre_by_half_their_distance(float x, float y, float left, float top)
    {
        Part(new Vector2(x, y));

        T.Step();

        var rect = Button("nucleus").Rect;
        Assert.Equal(left, rect.X, 1);
        Assert.Equal(top, rect.Y, 1);
    }

    [Fact]
    public void The_leader_line_runs_from_near_the_part_to_short_of_the_label_centre()
    {
        var label = Part(new Vector2(1000, 100));
        label.lineWidth = 2;

        T.Step();

        var rect = Button("nucleus").Rect;
        var centre = new Vector2(rect.X + 50, rect.Y + 15);
        var part = new Vector2(1000, H - 100);
        // The part is at (1000, 620) and the label centre at (1180, 750), about 222 pixels apart.
        // With 10 pixels left free at the part and 20 at the centre, the line is about 192 long.
        var d = Vector2.Normalize(centre - part);
        var (from, to) = Line();
        Assert.True(Vector2.Distance(part + d * 10, from) < 0.05f, $"starts at {from}");
        Assert.True(Vector2.Distance(centre - d * 20, to) < 0.05f, $"ends at {to}");
        var line = Assert.Single(T.World.Gui.Commands, c => c.Kind == GuiCommandKind.Texture);
        // A lineWidth of 2 is drawn 6 pixels thick.
        Assert.Equal(6f, new Vector2(line.Matrix.M21, line.Matrix.M22).Length(), 3);
        Assert.Equal(new Engine.Mathematics.Color(255, 0, 0, 0.5f), line.Color);
        // The line's half-transparent tint must not carry over to the button.
        Assert.Equal(Engine.Mathematics.Color.White, Button("nucleus").Color);
        Assert.Equal(19, Button("nucleus").Style.FontSize);
    }

    [Fact]
    public void Clicking_a_label_raises_its_event()
    {
        var label = Part(new Vector2(900, 500));
        var groups = T.Add<RecordingMedia>("groups");
        label._event.Persistent.Add(new Engine.Events.PersistentCall(groups, nameof(RecordingMedia.Play)));
        // The label has to be drawn once before its rectangle can be read and tapped.
        T.Step();
        var rect = Button("nucleus").Rect;

        T.Tap(new Vector2(rect.X + 50, H - (rect.Y + 15)));

        Assert.Equal(["Play"], groups.Calls);
    }

    [Fact]
    public void A_label_shown_only_while_its_part_is_seen_hides_behind_another_object_and_keeps_its_state_when_nothing_is_hit()
    {
        var label = Part(new Vector2(W / 2, H / 2));
        label.showLabelWhenYouSeeObject = true;
        T.Step();
        Assert.True(label.IsShown);

        var cover = T.Create("Cover");
        // At z = 1 the box lies on the ray to the part, which was placed at depth 2.
        cover.Transform.Position = new Vector3(0, 0, 1);
        cover.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.1f);
        T.Step();
        Assert.False(label.IsShown);
        Assert.DoesNotContain(T.World.Gui.Commands, c => c.Kind == GuiCommandKind.Button);

        // nothing at all on the ray: the label keeps its last state
        cover.SetActive(false);
        // With the cover inactive and this collider off, the ray meets nothing, so the hidden
        // state of the step before must persist.
        label.GetComponent<SphereCollider>()!.Enabled = false;
        T.Step();
        Assert.False(label.IsShown);

        label.GetComponent<SphereCollider>()!.Enabled = true;
        T.Step();
        Assert.True(label.IsShown);
        Button("nucleus");
    }

    [Fact]
    public void Labels_of_parts_the_camera_does_not_draw_are_not_drawn()
    {
        var behind = Part(new Vector2(W / 2, H / 2), "behind");
        behind.Transform.Position = new Vector3(0, 0, -2);
        var onPage = Part(new Vector2(300, 300), "on the page");
        // Clears just the lock layer's bit, so the second part is in front of the camera but left
        // out by its mask.
        _ar.ArCam.CullingMask = ~(1 << SystemLock.LockLayer);
        onPage.SceneObject.Layer = SystemLock.LockLayer;

        T.Step();

        Assert.Empty(T.World.Gui.Commands);
    }
}

public sealed class LabelContentTests : AppTest
{
    private readonly Material _normal = new() { Name = "normal" }, _bright = new() { Name = "bright" };

    /// <summary>
    /// Without a cover the entry's openObject is null, though the cover object is still created and
    /// returned.
    /// </summary>
    private (LabelContent Group, Renderer Part, SceneObject Cover) Group(string name, bool withCover = true)
    {
        var group = T.Add<LabelContent>(name);
        var part = T.Add<MeshRenderer>(name + " part", group.SceneObject);
        part.SharedMaterial = _normal;
        var cover = T.Create(name + " cover", group.SceneObject);
        group.labelContent = [new ContentMaterial { openObject = withCover ? cover : null, content = part, normalMat = _normal, highlightMat = _bright }];
        return (group, part, cover);
    }

    /// <summary>
    /// The indexes -1 and 7 match none of the three groups, so such a call clears every highlight.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(7, new[] { false, false, false })]
    public void One_group_is_highlighted_by_its_index_and_the_others_return_to_normal(int index, bool[] highlighted)
    {
        var groups = new[] { Group("a"), Group("b"), Group("c") };
        var manager = T.Add<LabelContentManager>("labels");
        manager.contents = [.. groups.Select(g => g.Group)];
        // Group a starts highlighted, so the test also sees it return to normal.
        groups[0].Group.SetContentActive();

        manager.SetAllLabelContent(index);
        // Repeating the call must change nothing: the index sets a state and does not toggle it.
        manager.SetAllLabelContent(index);

        Assert.Equal(highlighted, groups.Select(g => g.Part.SharedMaterial == _bright));
        // A cover is inactive exactly while its group is highlighted.
        Assert.Equal(highlighted.Select(h => !h), groups.Select(g => g.Cover.ActiveSelf));
    }

    [Fact]
    public void A_group_entry_without_a_part_is_skipped_and_the_rest_still_switch()
    {
        var (group, part, _) = Group("a", withCover: false);
        // The entry without content comes first, so stopping at it would leave the real part
        // unlit.
        group.labelContent = [new ContentMaterial { highlightMat = _bright }, .. group.labelContent];

        group.SetContentActive();

        Assert.Same(_bright, part.SharedMaterial);
        Assert.Contains(T.LogLines(Engine.Logging.LogLevel.Warning), l => l.Contains("'a'"));
    }
}
