using Hornbill.Engine.Core;

namespace Hornbill.App.App;

/// <summary>The loading scene's component: opens <see cref="SceneManager.sceneName"/> as soon as it starts.</summary>
public class LoadingSceneManager : Behaviour
{
    public override void Start() => World.Scenes.Load(SceneManager.sceneName ?? "");
}
