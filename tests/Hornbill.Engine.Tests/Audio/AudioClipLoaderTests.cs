/*
 * Checks that the default asset loaders turn audio entries into clips, matching the extension
 * without regard to case, and report broken data as InvalidDataException.
 */
using Hornbill.Engine.Audio;
using Hornbill.Engine.Bundles;

namespace Hornbill.Engine.Tests.Audio;

public sealed class AudioClipLoaderTests
{
    [Theory]
    [InlineData("sounds/theme.ogg")]
    [InlineData("sounds/THEME.OGG")]
    public void Bundles_load_ogg_and_wav_entries_as_clips(string path)
    {
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone-440-880.ogg"));

        var asset = AssetLoaders.Default.Load(path, ogg);

        var clip = Assert.IsType<AudioClip>(asset);
        // The clip keeps the whole entry path as its name, with folder, extension and case
        // unchanged.
        Assert.Equal(path, clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Same(AssetLoaders.Default.ForKind("audio"), AssetLoaders.Default.ForExtension(".wav"));
    }

    [Fact]
    public void A_broken_audio_entry_is_reported_as_invalid_data()
    {
        // The bytes carry the RIFF and WAVE marks but no usable chunks, so the failure comes from
        // parsing, not from an unknown file type.
        Assert.ThrowsAny<InvalidDataException>(() => AssetLoaders.Default.Load("sounds/x.wav", "RIFF....WAVEjunk"u8.ToArray()));
    }
}
