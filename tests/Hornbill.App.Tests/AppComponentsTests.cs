/*
 * Round-trips a page through the scene writer, reader and builder. It shows that, once
 * AppComponents.Register has run, the app's component types and their string, integer, boolean and
 * enum fields can be named in a scene file and come back on a newly built object.
 */
using Hornbill.App.AR;
using Hornbill.Engine.Serialization;

namespace Hornbill.App.Tests;

public sealed class AppComponentsTests : AppTest
{
    [Fact]
    public void Scene_files_can_name_the_apps_components_and_their_fields()
    {
        AppComponents.Register();
        var page = T.Create("page1");
        var manager = page.AddComponent<ObjectManagerVDO>();
        manager.assetName = "bio_5_1";
        manager.ar_id = 17;
        manager.forceLock = true;
        page.AddComponent<VDOTrackableEventHandler>().StatusFilter = TrackingStatusFilter.Tracked;

        var data = SceneReader.Read(SceneWriter.Write(page), "page.scene");
        var copy = SceneBuilder.BuildSingle(T.World, data);

        var read = copy.GetComponent<ObjectManagerVDO>()!;
        Assert.Equal(("bio_5_1", 17, true), (read.assetName, read.ar_id, read.forceLock));
        Assert.Equal(TrackingStatusFilter.Tracked, copy.GetComponent<VDOTrackableEventHandler>()!.StatusFilter);
    }
}
