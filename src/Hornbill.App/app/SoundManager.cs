using Hornbill.Engine.Core;

namespace Hornbill.App.App;

/// <summary>
/// Makes the run's one sound-effect object: the first sound manager of a run copies <see cref="template"/>, names
/// the copy "SoundObject" (the template's name) and keeps it across scene loads; later ones find it and do nothing.
/// The template is held inactive in the scene, out of sight of the name lookup.
/// </summary>
public class SoundManager : Behaviour
{
    public const string SoundObjectName = "SoundObject";

    public SceneObject? template;

    public override void Awake()
    {
        if (World.Find(SoundObjectName) is not null) return;
        if (!template.IsPresent())
        {
            World.Log.Warning("SoundManager on '" + Name + "' has no template; set it to an object named \"SoundObject\" with an audio source");
            return;
        }
        var copy = World.Instantiate(template);
        copy.Name = template.Name;
        // a template held inactive must not make an inactive sound object that the name lookup cannot find
        copy.SetActive(true);
        World.KeepAcrossLoads(copy);
    }
}
