/*
 * Checks that the activity pages come back from their bundles with controllers, labels and buttons
 * still wired together. Loaded takes the first sample page of a kind, and PageBundles builds,
 * saves and reloads it into the test's world. The tests then inspect components and stored event
 * calls without playing the page, so a failure points at the template or the bundle.
 */
using Hornbill.App.AR;
using Hornbill.App.Media;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Packs;

public class ActivityTemplateTests
{
    /// <summary>The sample page of a kind, built, written as a bundle and loaded back as the app loads it.</summary>
    private static SceneObject Loaded(TestWorld t, string kind) =>
        PageBundles.Loaded(t, VolumeSource.LoadAll(RepositoryPaths.Content).SelectMany(v => v.Pages).First(p => p.Content.Kind == kind));

    [Theory]
    [InlineData("labelled", typeof(InteractiveModel))]
    [InlineData("twin", typeof(InteractiveWithLabel))]
    [InlineData("videowall", typeof(InteractiveModel_withMultipleVDO))]
    [InlineData("swap", typeof(InteractiveMultipleMediaForSwap))]
    [InlineData("prism", typeof(InteractivePrism1))]
    [InlineData("toggles", typeof(InteractiveModelC1))]
    [InlineData("standby", typeof(InteractiveModelC2))]
    [InlineData("zoom", typeof(InteractiveModel))]
    public void Each_activity_page_loads_with_its_controller_and_an_animation_or_videos(string kind, Type controller)
    {
        using var t = new TestWorld();
        var content = Loaded(t, kind);

        // The content root must carry exactly one manager. IsType accepts only the exact class, so
        // a controller derived from the expected one fails.
        var media = Assert.Single(content.GetComponents<MultimediaManager>());
        Assert.IsType(controller, media);
        // A page counts as driving something if its controller is a SingleVideoController with an
        // animation, or if it offers more than one media control.
        Assert.True(media is SingleVideoController { _anim: not null } || media.GetMediaControl().Count > 1, $"{kind} drives nothing");
        // an animation's end events reach the controller that the content manager drives
        foreach (var relay in content.GetComponentsInChildren<ReferAnimationSending>(includeInactive: true)) Assert.Same(media, relay.vdoManager);
    }

    [Fact]
    public void The_labelled_flowers_labels_highlight_their_groups_and_one_shows_only_when_seen()
    {
        using var t = new TestWorld();
        var content = Loaded(t, "labelled");
        var labels = content.GetComponentsInChildren<InteractiveLabel>(includeInactive: true);
        var groups = content.GetComponent<LabelContentManager>()!;

        Assert.True(labels.Count() >= 5);
        Assert.Single(labels, l => l.showLabelWhenYouSeeObject);
        // Single returns the one element it finds, so this line demands exactly one stored call on
        // each label and checks its method in the same go.
        Assert.All(labels, l => Assert.Equal(nameof(LabelContentManager.SetAllLabelContent), Assert.Single(l._event.Persistent).MethodName));
        Assert.All(groups.contents, g => Assert.NotEmpty(g!.labelContent));
        // At least one label has to open an object as well; the line above only asks that no group
        // is empty.
        Assert.Contains(groups.contents, g => g!.labelContent.Any(m => m.openObject is not null));
    }

    [Fact]
    public void The_stage_pages_bind_their_choices_to_the_controller()
    {
        using var t = new TestWorld();
        var pulley = Loaded(t, "toggles").GetComponent<InteractiveModelC1>()!;
        // The two arrays must match in length, so that there are as many panels as choices.
        Assert.Equal(pulley.toggles.Length, pulley.panelUI.Length);
        Assert.All(pulley.toggles, toggle => Assert.Equal(nameof(InteractiveModelC1.OnToggleUI), Assert.Single(toggle!.OnValueChanged.Persistent).MethodName));

        var earth = Loaded(t, "standby").GetComponent<InteractiveModelC2>()!;
        Assert.Equal(RenderMode.WorldSpace, earth.canvasUI!.GetComponent<Canvas>()!.RenderMode);
        // The inner Single throws for a button with no stored call or with several, so every
        // button under this canvas needs exactly one, and three of them must lead to OnToggleUI.
        Assert.Equal(3, earth.canvasUI.GetComponentsInChildren<Button>(includeInactive: true).Count(b => b.OnClick.Persistent.Single().MethodName == nameof(InteractiveModelC2.OnToggleUI)));
        Assert.NotNull(earth.SceneObject.GetComponentInChildren<ReferColliderSending>());
        // Matched by its exact name, so renaming the parameter in the controller breaks this
        // check.
        Assert.Contains(earth._anim!.Controller!.Parameters, p => p.Name == "Standby");
    }
}
