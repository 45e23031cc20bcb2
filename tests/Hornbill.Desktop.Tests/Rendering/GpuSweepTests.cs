using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Capture;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Rendering;

namespace Hornbill.Desktop.Tests.Rendering;

/// <summary>
/// The renderer's GPU copies in the real window: a sweep releases what was destroyed or not drawn since the
/// previous sweep, several at once, and keeps what was drawn; what is drawn again after its release is uploaded again.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class GpuSweepTests
{
    [Fact]
    public void ASweepReleasesTheUndrawnAndTheDestroyedAndKeepsTheDrawn()
    {
        using var folder = new TempFolder();
        using var host = DesktopHost.Create(new DesktopSettings
        {
            DataFolder = folder.File("data"), WindowWidth = 64, WindowHeight = 64,
            RegistrationService = "http://127.0.0.1:9", ViewCounterService = "http://127.0.0.1:9", ContentServer = "http://127.0.0.1:9",
        });
        var drawer = host.Renderer.Drawer;
        var textures = Enumerable.Range(0, 5).Select(_ => new Texture2D(4, 4)).ToArray();
        var meshes = new[] { PrimitiveMeshes.Quad(), PrimitiveMeshes.Cube(), PrimitiveMeshes.Sphere(), PrimitiveMeshes.Cylinder() };
        foreach (var t in textures) drawer.Textures.Get(t);
        foreach (var m in meshes) drawer.Meshes.TryGet(m, out _);
        int texturesBefore = drawer.Textures.Count, meshesBefore = drawer.Meshes.Count;
        drawer.Sweep(); // all drawn since the start

        Assert.Equal((texturesBefore, meshesBefore), (drawer.Textures.Count, drawer.Meshes.Count));

        // drawn again: textures 0 and 1 (1 then destroyed) and mesh 0; the rest is not drawn
        drawer.Textures.Get(textures[0]);
        drawer.Textures.Get(textures[1]);
        drawer.Meshes.TryGet(meshes[0], out _);
        textures[1].Destroy();
        drawer.Sweep();

        Assert.Equal(texturesBefore - 4, drawer.Textures.Count);
        Assert.Equal(meshesBefore - 3, drawer.Meshes.Count);
        Assert.True(drawer.Meshes.TryGet(meshes[2], out var again) && again.VertexCount > 0, "a released mesh drawn again is uploaded again");
        Assert.NotEqual(0u, drawer.Textures.Get(textures[3]).Texture.Id);
        Assert.Equal((texturesBefore - 3, meshesBefore - 2), (drawer.Textures.Count, drawer.Meshes.Count));
    }
}
