using Hornbill.Engine.Core;
using Hornbill.Engine.Input;

namespace Hornbill.App.App;

/// <summary>
/// The back key asks before it ends the application: the first press shows <see cref="question"/> (a panel whose
/// buttons call <see cref="ExitApp"/> and <see cref="Stay"/>), a second press takes the question away again. Without a
/// panel the back key quits at once, as <see cref="SystemExitApp"/> does.
/// </summary>
public class SystemExitQuestion : Behaviour
{
    public SceneObject? question;

    public override void Update()
    {
        if (!World.Input.GetKeyDown(KeyCode.Escape)) return;
        if (!question.IsPresent()) ExitApp();
        else question.SetActive(!question.ActiveSelf);
    }

    /// <summary>The question's quit button.</summary>
    public void ExitApp() => World.Quit();

    /// <summary>The question's stay button.</summary>
    public void Stay()
    {
        if (question.IsPresent()) question.SetActive(false);
    }
}
