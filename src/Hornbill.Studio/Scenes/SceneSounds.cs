using Hornbill.App.App;
using Hornbill.Engine.Audio;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Media;

namespace Hornbill.Studio.Scenes;

/// <summary>
/// The app's button sounds: short tones made here and written beside the scenes, a sound manager in every scene
/// (whichever scene opens first makes the run's one sound object) and a sound on every button's click: a soft
/// tick, a lower one for the buttons that go back or close, a brush for turning a how-to page.
/// </summary>
public sealed class SceneSounds
{
    public const string Folder = "sounds";
    private const int Rate = 22050;

    private SceneSounds(AudioClip click, AudioClip back, AudioClip page) => (Click, Back, Page) = (click, back, page);

    public AudioClip Click { get; }
    public AudioClip Back { get; }
    public AudioClip Page { get; }

    /// <summary>Makes the sounds and writes them under <paramref name="sceneFolder"/>.</summary>
    public static SceneSounds Write(string sceneFolder)
    {
        Directory.CreateDirectory(Path.Combine(sceneFolder, Folder));
        return new SceneSounds(
            Tone(sceneFolder, "click", [(1320, 0.045)]),
            Tone(sceneFolder, "back", [(880, 0.04), (660, 0.06)]),
            Tone(sceneFolder, "page", [(990, 0.03), (1480, 0.05)]));
    }

    /// <summary>Adds the sound manager, its sound object's template and a sound to every button of the scene being built.</summary>
    public void AddTo(World world)
    {
        var template = new SceneObject(world, SoundManager.SoundObjectName);
        template.AddComponent<AudioSource>().PlayOnAwake = false;
        template.SetActive(false);
        var sounds = new SceneObject(world, "Sounds");
        sounds.AddComponent<SoundManager>().template = template;
        var player = sounds.AddComponent<PlaySFX>();
        foreach (var button in world.FindAll<Button>(includeInactive: true))
            button.OnClick.Persistent.Add(new PersistentCall(player, nameof(PlaySFX.Play), SoundFor(button.SceneObject.Name)));
    }

    private AudioClip SoundFor(string button) =>
        button.Contains("Back", StringComparison.Ordinal) || button.Contains("Close", StringComparison.Ordinal) ? Back
        : button is "BtnNext" or "BtnPrev" ? Page
        : Click;

    /// <summary>A few decaying sine notes, one after the other.</summary>
    private static AudioClip Tone(string sceneFolder, string name, (double Hz, double Seconds)[] notes)
    {
        var samples = new List<short>();
        foreach (var (hz, seconds) in notes)
        {
            int count = (int)(Rate * seconds);
            for (int i = 0; i < count; i++)
            {
                double t = (double)i / Rate;
                double envelope = Math.Min(1, i / 40.0) * Math.Exp(-t / (seconds / 3));
                samples.Add((short)(envelope * Math.Sin(2 * Math.PI * hz * t) * 7000));
            }
        }
        string path = Folder + "/" + name + ".wav";
        WavFile.WriteMono16(Path.Combine(sceneFolder, Folder, name + ".wav"), samples.ToArray(), Rate);
        var clip = AudioClip.Create(path, samples.Select(s => s / 32768f).ToArray(), 1, Rate);
        clip.Name = path;
        return clip;
    }
}
