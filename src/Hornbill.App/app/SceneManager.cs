using Hornbill.App.AR;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Devices;

namespace Hornbill.App.App;

/// <summary>
/// App-wide scene state and the operations UI buttons use to change scenes, language and model. Almost every
/// switch goes through the loading scene: write the target into <see cref="sceneName"/>, open "Loading".
/// </summary>
public class SceneManager : Behaviour
{
    public const string LoadingScene = "Loading";
    public const string HomeScene = "Scene_Logo";

    /// <summary>The most recently created scene manager.</summary>
    public static SceneManager? instance;
    /// <summary>The scene the loading scene opens next.</summary>
    public static string? sceneName;
    /// <summary>Absolute path of the local folder of the content pack last opened for AR.</summary>
    public static string? AR_LocalPath;

    public string nextScene = "";
    public bool isResetVar;

    public override void Awake() => instance = this;

    public override void Start()
    {
        if (!isResetVar) return;
        SystemLock.isLock = false;
        SystemLock.tempLock = null;
        SystemLock.lockNow = false;
    }

    public void GotoScene(string name)
    {
        sceneName = name;
        World.Scenes.Load(LoadingScene);
    }

    public void SetSceneToGO(string name) => sceneName = name;

    /// <summary>Opens <paramref name="url"/> in the system's browser (http and https links only).</summary>
    public void GotoURL(string url) => World.Devices.OpenUrl(url);

    public void GotoSetModel(int id) => SystemModel.modelID = id;

    public void SetLanguage(Language language)
    {
        SystemLanguage.SetLang(language, World.Settings);
        World.Log.Info(language.ToString());
        World.Scenes.Load(LoadingScene);
    }

    /// <summary>The form a UI button binds to: the language number.</summary>
    public void SetLanguage(int language) => SetLanguage((Language)language);

    public void SetLanguage_GotoScene(Language language)
    {
        sceneName = nextScene;
        SetLanguage(language);
    }

    public void SetLanguage_GotoScene(int language) => SetLanguage_GotoScene((Language)language);

    public void SetAppName(string appName) => PollSystem.ar_applicationname = appName;
}
