using System.Collections;
using Hornbill.Engine.Core;
using Hornbill.Engine.Platform;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Web;

namespace Hornbill.App.App;

/// <summary>
/// The first scene's start-up. On Android the app can run from an expansion file whose streaming assets cannot
/// be opened as files, so the AR datasets are copied out to the persistent data folder (every run, one file after
/// the other), and the app opens its next scene 5 seconds after the last copy. Elsewhere the next scene opens on
/// the first frame. The next scene is the registration scene on a first run, the home scene once "Poll" is stored.
/// </summary>
public class AndroidSplitLoadFirstScene : Behaviour
{
    public const string ExpansionFileMark = ".obb";
    public const float WaitAfterCopySeconds = 5f;

    public string nextScene = "";
    public bool obbisok;
    public bool loading;
    public string[] paths =
    [
        "Trakvo/2019_bio_M5.dat", "Trakvo/2019_bio_M5.xml",
        "Trakvo/2019_Chemit4_2.dat", "Trakvo/2019_Chemit4_2.xml",
        "Trakvo/2019_Chemit4_3.dat", "Trakvo/2019_Chemit4_3.xml",
        "Trakvo/2019_dara_m4.dat", "Trakvo/2019_dara_m4.xml",
        "Trakvo/ZUNO_Chemist_M4.dat", "Trakvo/ZUNO_Chemist_M4.xml",
        "Trakvo/ZUNO_Astronomy.dat", "Trakvo/ZUNO_Astronomy.xml",
        "Trakvo/ZUNO_Biology.dat", "Trakvo/ZUNO_Biology.xml",
        "Trakvo/ZUNO_Technology.dat", "Trakvo/ZUNO_Technology.xml",
    ];

    public override void Start()
    {
        foreach (var path in paths) World.Log.Error(path);
    }

    public override void Update()
    {
        if (World.Platform != RuntimePlatform.Android)
        {
            if (!loading) StartApp();
            return;
        }
        // the streaming assets live inside the expansion file when the app runs from one
        if (World.Paths.StreamingAssetsPath.Contains(ExpansionFileMark, StringComparison.Ordinal))
        {
            if (obbisok) return;
            StartRoutine(CheckSetUp());
            obbisok = true;
        }
        else if (!loading)
        {
            // without an expansion file the tracker reads the datasets from the package itself
            World.Log.Info("No expansion file: the AR datasets are read from the app package");
            StartApp();
        }
    }

    /// <summary>Copies every dataset file, one after the other, waits, and starts the app.</summary>
    public IEnumerator CheckSetUp()
    {
        foreach (var path in paths) yield return PullStreamingAssetFromObb(path);
        yield return Wait.Seconds(WaitAfterCopySeconds);
        StartApp();
    }

    /// <summary>Copies one file from the streaming assets to the same path under the persistent data folder.</summary>
    public IEnumerator PullStreamingAssetFromObb(string sapath)
    {
        string target = Path.Combine(World.Paths.PersistentDataPath, sapath);
        string url = new Uri(World.Paths.StreamingAssetsPath).AbsoluteUri + "/" + sapath;
        var request = WebRequest.Get(url).Send(this);
        while (!request.IsDone) yield return null;
        if (!string.IsNullOrEmpty(request.Error))
        {
            World.Log.Error("Error unpacking:" + request.Error + " path: " + url);
            yield break;
        }
        World.Log.Info("Extracting " + sapath + " to Persistant Data");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, request.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error("Error writing " + target + ": " + e.Message);
        }
    }

    /// <summary>Opens the registration scene on a first run, the home scene afterwards, through the loading scene.</summary>
    public void StartApp()
    {
        if (World.Settings.HasKey("Poll")) nextScene = SceneManager.HomeScene;
        loading = true;
        SceneManager.sceneName = nextScene;
        World.Scenes.Load(SceneManager.LoadingScene);
    }
}
