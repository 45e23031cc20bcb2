using Hornbill.Engine.Core;

namespace Hornbill.Engine.Tests.Core;

/// <summary>A behaviour that writes each hook call, tagged with its own name, into a shared journal.</summary>
public class HookRecorder : Behaviour
{
    public List<string> Journal = [];
    public string Tag = "";

    /// <summary>Adds a recorder to <paramref name="obj"/> that journals from its very first hook.</summary>
    public static HookRecorder On(SceneObject obj, List<string> journal)
    {
        bool active = obj.ActiveSelf;
        obj.SetActive(false);
        var recorder = obj.AddComponent<HookRecorder>();
        recorder.Journal = journal;
        obj.SetActive(active);
        return recorder;
    }

    private void Note(string hook) => Journal.Add($"{(Tag.Length > 0 ? Tag : Name)}.{hook}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnGUI() => Note("OnGUI");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
