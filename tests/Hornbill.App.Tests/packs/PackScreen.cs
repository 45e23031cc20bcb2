/*
 * Registers a scene whose builder creates a LoadFile screen in code and fills in the fields that a
 * scene file would otherwise set. AddScene only stores the builder; the objects appear when the
 * scene is loaded, and again on each reload. Tests then get the current screen with Find and read
 * its state with ShownButtons.
 */
using Hornbill.App.Packs;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;
using Hornbill.Engine.Runtime;

namespace Hornbill.App.Tests.Packs;

/// <summary>Builds a pack screen scene: a <see cref="LoadFile"/> with its four buttons, two captions and load bar.</summary>
public static class PackScreen
{
    public const string SceneName = "Pack_Biology";

    /// <summary>
    /// The builder captures the address and entries, so a reload uses the same values but makes new
    /// objects; a LoadFile kept from before is then out of date.
    /// </summary>
    public static void AddScene(World world, string urlPath, params FileDownload[] entries) =>
        world.Scenes.Add(SceneName, w => Build(w, urlPath, entries));

    private static void Build(World world, string urlPath, FileDownload[] entries)
    {
        new SceneObject(world, "SceneManager").AddComponent<Hornbill.App.App.SceneManager>();
        var screen = new SceneObject(world, "PackScreen");
        var load = screen.AddComponent<LoadFile>();
        load.urlPath = urlPath;
        load.subjectPath = "Biology";
        load.folderPath = "AR_Biology";
        load.sceneAR = "AR_Biology_Direct";
        // each scene build gets its own copies, as a scene file would give
        load.listFileDownload = entries.Select(e => new FileDownload { contentName = e.contentName, vdo = [.. e.vdo] }).ToList();
        load.btnDownload = new SceneObject(world, "BtnDownload", screen.Transform);
        load.btnUpdate = new SceneObject(world, "BtnUpdate", screen.Transform);
        load.btnPlayAR = new SceneObject(world, "BtnPlayAR", screen.Transform);
        load.btnDelete = new SceneObject(world, "BtnDelete", screen.Transform);
        load.progressDownloadText = Ui(world, screen, "DownloadText").AddComponent<Text>();
        load.progressUpdateText = Ui(world, screen, "UpdateText").AddComponent<Text>();
        load.loadbar = Ui(world, screen, "LoadBar").AddComponent<Image>();
    }

    /// <summary>
    /// Creates a child that has its RectTransform before the caller adds a Text or Image to it.
    /// </summary>
    private static SceneObject Ui(World world, SceneObject parent, string name)
    {
        var obj = new SceneObject(world, name, parent.Transform);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    public static LoadFile Find(World world) => world.FindFirst<LoadFile>() ?? throw new InvalidOperationException("no pack screen");

    /// <summary>
    /// The order is that of this array, not of the scene, so expected strings put BtnDelete before
    /// BtnPlayAR. ActiveSelf looks at the button's own flag and ignores its parents.
    /// </summary>
    public static string ShownButtons(LoadFile load) => string.Join(",",
        new[] { load.btnDelete, load.btnDownload, load.btnUpdate, load.btnPlayAR }.Where(b => b!.ActiveSelf).Select(b => b!.Name));
}
