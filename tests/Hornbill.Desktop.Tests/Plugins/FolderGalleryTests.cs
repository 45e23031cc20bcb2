/*
 * Saves small files through FolderGallery inside a temporary folder: a good save must copy the
 * source into an album under the gallery's root, and names that point out of it must be denied.
 */
using Hornbill.Desktop.Plugins;
using Hornbill.Desktop.Tests.Support;
using Hornbill.Engine.Devices;

namespace Hornbill.Desktop.Tests.Plugins;

public sealed class FolderGalleryTests
{
    [Fact]
    public void SavesACopyIntoTheAlbumFolder()
    {
        using var folder = new TempFolder();
        string source = folder.File("shared img.png");
        File.WriteAllBytes(source, [1, 2, 3]);
        var gallery = new FolderGallery(folder.File("Pictures"));

        // Nothing has created Pictures or the album yet, so the save has to.
        var answer = gallery.SaveImageToGallery(source, "Dodora", "capture 1.png");

        string saved = Path.Combine(folder.Path, "Pictures", "Dodora", "capture 1.png");
        Assert.Equal(GalleryPermission.Granted, answer);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(saved));
        Assert.True(File.Exists(source));
        // No partly written file may stay beside the saved one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(saved)!, "*.part"));
    }

    [Theory]
    [InlineData("../Outside", "a.png")]
    [InlineData("Dodora", "../../a.png")]
    [InlineData("..", "a.png")]
    [InlineData("", "a.png")]
    public void NamesThatWouldLeaveThePicturesFolderAreRefused(string album, string name)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("a.png"), [1]);
        var gallery = new FolderGallery(folder.File("Pictures"));

        // From Pictures/Dodora, "../../a.png" would climb to the temporary folder itself, above
        // the gallery's root.
        Assert.Equal(GalleryPermission.Denied, gallery.SaveImageToGallery(folder.File("a.png"), album, name));
        Assert.False(Directory.Exists(folder.File("Outside")));
    }
}
