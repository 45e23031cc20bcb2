using Hornbill.Engine.Core;

namespace Hornbill.App.App;

/// <summary>Opens the scene at build index 7 directly (bound to a button).</summary>
public class ScriptLoadSceneTest : Behaviour
{
    public void LoadSceneP3() => World.Scenes.Load(7);
}
