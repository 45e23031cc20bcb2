using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Studio.Packs;
using Hornbill.Studio.Volumes;
using Hornbill.Testing;

namespace Hornbill.Studio.Tests.Packs;

/// <summary>Sample pages built by the studio, written as a bundle and loaded back as the app loads them.</summary>
internal static class PageBundles
{
    /// <summary>The sample page of that name, from the repository's volumes.</summary>
    public static PageSource Sample(string name) =>
        VolumeSource.LoadAll(RepositoryPaths.Content).SelectMany(v => v.Pages).Single(p => p.Name == name);

    public static SceneObject Loaded(TestWorld t, PageSource page)
    {
        App.AppComponents.Register();
        var writer = new ContentBundleWriter();
        using (t.World.BeginBuild())
        {
            var root = PageTemplate.Build(t.World, new BundleAssets(writer), page, narrationWav: null);
            writer.AddTemplate(page.Name, root);
            t.World.Destroy(root);
        }
        string path = Path.Combine(RepositoryPaths.NewTempFolder(), page.Name + ".pack3d");
        writer.Save(path);
        var bundle = ContentBundle.Open(path);
        var content = bundle.Instantiate(t.World, page.Name);
        bundle.Unload();
        return content;
    }
}
