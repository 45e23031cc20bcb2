using Hornbill.Engine.Core;

namespace Hornbill.App.Services;

/// <summary>The registration poll; its application name is sent with the registration and like forms.</summary>
public class PollSystem : Behaviour
{
    /// <summary>Set by <see cref="App.SceneManager.SetAppName"/>.</summary>
    public static string? ar_applicationname;
}
