/*
 * Builds each scene in a fresh World and writes it to the output folder. Write registers the
 * components, prepares the shared sounds and how-to art, collects the scenes as name and build
 * delegate, then runs the delegates in order. The build list comes last, in that same order.
 */
using Hornbill.Engine.Core;
using Hornbill.Engine.Logging;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.Serialization;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Scenes;

/// <summary>
/// Writes the app's scenes as scene files with their build list: the first scene, the loading scene,
/// registration, the home scene, and one pack screen and one AR scene per volume.
/// </summary>
public static class AppScenes
{
    public const string First = "First", Loading = "Loading", Registration = "Registration", Home = "Scene_Logo";

    /// <summary>
    /// ArScene's back button asks for this name too, so the file and the link to it stay in step.
    /// </summary>
    public static string PackSceneName(VolumeSource v) => "Pack_" + v.SubjectPath;

    public static IReadOnlyList<string> Write(IReadOnlyList<VolumeSource> volumes, string folder, Action<string>? report = null)
    {
        App.AppComponents.Register();
        Directory.CreateDirectory(folder);
        var sounds = SceneSounds.Write(folder);
        var howTo = HowToScene.WriteArt(folder, volumes);
        var scenes = new List<(string Name, Action<World> Build)>
        {
            (First, FlowScenes.First),
            (Loading, FlowScenes.Loading),
            (Registration, FlowScenes.Registration),
            (Home, w => HomeScene.Build(w, volumes)),
            (HowToScene.Name, w => HowToScene.Build(w, howTo)),
            (SettingsScene.Name, SettingsScene.Build),
        };
        // Nothing is built yet. Each lambda keeps its own v, because foreach makes a new variable
        // for each round.
        foreach (var v in volumes) scenes.Add((PackSceneName(v), w => PackScene.Build(w, v)));
        foreach (var v in volumes) scenes.Add((v.FolderPath, w => ArScene.Build(w, v)));

        string scratch = Path.Combine(Path.GetTempPath(), "hornbill-scenes-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (name, build) in scenes)
            {
                var world = new World(new WorldOptions { Paths = AppPaths.UnderRoot(scratch), LogSinks = [new CaptureLogSink()] });
                using (world.BeginBuild())
                {
                    build(world);
                    sounds.AddTo(world);
                    string path = Path.Combine(folder, name + SceneFolder.Extension);
                    // Written beside the target and then moved over it, so a failed write does not
                    // leave half a scene under the real name.
                    File.WriteAllText(path + ".tmp", SceneWriter.Write(world.Roots.ToArray()));
                    File.Move(path + ".tmp", path, overwrite: true);
                    report?.Invoke($"scene {name} -> {path}");
                }
            }
        }
        finally
        {
            // Also covers a folder that was never created, since DirectoryNotFoundException is an
            // IOException. Cleaning up must not hide an error from the build.
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
        string list = Path.Combine(folder, SceneFolder.BuildListFile);
        // Reached after all scenes are written, so a failed build leaves the earlier list as it
        // was.
        File.WriteAllText(list, System.Text.Json.JsonSerializer.Serialize(new { scenes = scenes.Select(s => s.Name) }, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        return scenes.Select(s => s.Name).ToArray();
    }
}
