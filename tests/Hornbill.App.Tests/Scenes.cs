using Hornbill.App.App;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.App.Tests;

/// <summary>Small build lists for scene-flow tests: the loading scene plus named scenes built by the test.</summary>
public static class Scenes
{
    /// <summary>Adds "Loading" (with its <see cref="LoadingSceneManager"/>) and records every scene opened, in order.</summary>
    public static List<string> AddLoadingScene(World world)
    {
        var opened = new List<string>();
        world.Scenes.Loaded += e => opened.Add(e.Name);
        world.Scenes.Add(SceneManager.LoadingScene, w => new SceneObject(w, "LoadingManager").AddComponent<LoadingSceneManager>());
        return opened;
    }

    /// <summary>Adds a scene whose only object is "Holder" with one component of type <typeparamref name="T"/>.</summary>
    public static void Add<T>(World world, string name, Action<T>? setUp = null) where T : Component, new() =>
        world.Scenes.Add(name, w =>
        {
            var component = new SceneObject(w, "Holder").AddComponent<T>();
            setUp?.Invoke(component);
        });

    public static void AddEmpty(World world, string name) => world.Scenes.Add(name, _ => { });
}
