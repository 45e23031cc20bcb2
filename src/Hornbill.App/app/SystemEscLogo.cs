using Hornbill.Engine.Core;
using Hornbill.Engine.Input;

namespace Hornbill.App.App;

/// <summary>The back key opens the home scene directly, without the loading scene.</summary>
public class SystemEscLogo : Behaviour
{
    public override void Update()
    {
        if (World.Input.GetKeyDown(KeyCode.Escape)) World.Scenes.Load(SceneManager.HomeScene);
    }

    public void ExitApp() => World.Quit();
}
