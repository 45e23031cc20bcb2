/*
 * Ends the run through World.Quit, either from the key check in Update or from ExitApp.
 */
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;

namespace Hornbill.App.App;

/// <summary>The back key ends the application.</summary>
public class SystemExitApp : Behaviour
{
    public override void Update()
    {
        // The back key is read as Escape.
        if (World.Input.GetKeyDown(KeyCode.Escape)) World.Quit();
    }

    public void ExitApp() => World.Quit();
}
