using System.Text;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Audio;

namespace Hornbill.App.Tests.Lessons;

/// <summary>
/// Animations and sounds of lesson contents built in code: a controller with one state per trigger (the trigger
/// moves to the state of its name and plays it from its start, lifting a child "Arm" by one unit a second), and
/// silent clips of a given length.
/// </summary>
public static class LessonAnimation
{
    public const string FirstState = "Intro";

    public static AnimatorController Controller(params string[] triggers)
    {
        string Clip(string name) =>
            $$"""{ "name": "{{name}}", "length": 10, "curves": [ { "path": "Arm", "property": "localPosition", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 10, "value": [0, 10, 0] } ] } ] }""";
        string[] states = [FirstState, .. triggers];
        string json = $$"""
            { "name": "lesson",
              "parameters": [ {{string.Join(", ", triggers.Select(t => $$"""{ "name": "{{t}}", "type": "trigger" }"""))}} ],
              "clips": [ {{string.Join(", ", states.Select(Clip))}} ],
              "defaultState": "{{FirstState}}",
              "states": [ {{string.Join(", ", states.Select(s => $$"""{ "name": "{{s}}", "clip": "{{s}}" }"""))}} ],
              "transitions": [ {{string.Join(", ", triggers.Select(t => $$"""{ "from": "*", "to": "{{t}}", "conditions": [ { "parameter": "{{t}}" } ] }"""))}} ] }
            """;
        return AnimatorControllerReader.Read(Encoding.UTF8.GetBytes(json), "lesson.controller");
    }

    public static AudioClip Clip(string name, double seconds) => AudioClip.Create(name, new float[(int)(1000 * seconds)], 1, 1000);
}

/// <summary>Records what every source plays, frame by frame, as the desktop's mixer would receive it.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public IReadOnlyList<AudioVoice> Now { get; private set; } = [];

    public void Mix(IReadOnlyList<AudioVoice> voices) => Now = [.. voices];

    /// <summary>The voices of one clip that play now.</summary>
    public AudioVoice[] Playing(AudioClip clip) => [.. Now.Where(v => ReferenceEquals(v.Clip, clip) && !v.IsPaused)];
}
