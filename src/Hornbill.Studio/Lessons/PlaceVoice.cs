using Hornbill.Engine.Audio;
using Hornbill.Studio.Media;
using Hornbill.Studio.Packs;

namespace Hornbill.Studio.Lessons;

/// <summary>
/// The spoken lines of a lesson in both languages of the books (English, then Thai), each made once per text
/// under the page's media folder and added to its bundle once.
/// </summary>
public sealed class PlaceVoice(BundleAssets assets, string folder)
{
    private readonly Dictionary<string, AudioClip> _lines = new(StringComparer.Ordinal);

    public AudioClip Line(string name, string english, string thai)
    {
        if (_lines.TryGetValue(name, out var clip)) return clip;
        Directory.CreateDirectory(folder);
        string wav = Path.Combine(folder, name + ".wav");
        string said = wav + ".txt";
        string text = english + "\n" + thai;
        // the cache follows the text, so a changed line is spoken again
        if (!File.Exists(wav) || !File.Exists(said) || File.ReadAllText(said) != text)
        {
            NarrationVoice.WriteBilingual(english, thai, wav);
            File.WriteAllText(said, text);
        }
        return _lines[name] = assets.Audio($"audio/{name}.wav", File.ReadAllBytes(wav));
    }
}
