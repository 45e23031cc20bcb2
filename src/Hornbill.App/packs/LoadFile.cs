using System.Collections;
using Hornbill.App.App;
using Hornbill.Engine.Core;
using Hornbill.Engine.Platform;
using Hornbill.Engine.UI;
using Hornbill.Engine.Web;

namespace Hornbill.App.Packs;

/// <summary>
/// One pack screen: downloads a volume's content pack (bundles and videos) into the persistent data folder,
/// fetches again every file whose size differs from the server's, deletes the pack, and opens its AR scene.
/// The four buttons, the load bar and the two captions follow the screen state (Standby, Update, Finish, Error).
/// </summary>
public partial class LoadFile : Behaviour
{
    public const string DownloadCaption = "ดาวน์โหลด";
    public const string UpdateCaption = "อัพเดท";
    public const string RetryCaption = "ลองใหม่";
    private static readonly TimeSpan StalePartAge = TimeSpan.FromMinutes(1);

    public string urlPath = "";
    public string subjectPath = "";
    public string folderPath = "";
    public List<FileDownload> listFileDownload = [];
    public SceneObject? btnDownload;
    public SceneObject? btnUpdate;
    public SceneObject? btnPlayAR;
    public SceneObject? btnDelete;
    public Text? progressDownloadText;
    public Text? progressUpdateText;
    public Image? loadbar;
    public string sceneAR = "";
    /// <summary>Captions of the Standby, Update and Error states; the author may give them in more languages.</summary>
    public string downloadCaption = DownloadCaption;
    public string updateCaption = UpdateCaption;
    public string retryCaption = RetryCaption;
    /// <summary>
    /// Where the Error state says what went wrong (optional): <see cref="unreachableNote"/> when the server could not be
    /// reached, else <see cref="failedNote"/>. Empty in every other state.
    /// </summary>
    public Text? errorText;
    public string unreachableNote = "";
    public string failedNote = "";
    /// <summary>
    /// Largest bundle file the screen stores (that a bundle may have at all to open); a larger reply is refused
    /// before and while it is written.
    /// </summary>
    public long maxBundleBytes = Engine.Bundles.ContentLimits.Default.MaxBundleBytes;
    /// <summary>Largest video file the screen stores.</summary>
    public long maxVideoBytes = 4L << 30;

    public string localPath = "";
    public bool isReady;

    private string _packBase = "";
    private Engine.Routines.StepRoutine? _run;
    // how the last run's first failed request ended, for the error note
    private Engine.Web.WebResult? _failure;

    /// <summary>Whether a download run is under way; a second press of download or update meanwhile is ignored.</summary>
    public bool IsDownloading => _run is { IsDone: false };

    public override void Start()
    {
        localPath = World.Paths.PersistentDataPath + "/" + subjectPath + "/" + folderPath;
        World.Log.Info(localPath);
        Directory.CreateDirectory(localPath);
        // a run killed mid-download leaves its part file; one not written to for longer than a download waits for
        // data (its idle timeout) belongs to no download under way
        long freed = DownloadParts.RemoveStale(localPath, StalePartAge);
        if (freed > 0) World.Log.Info("Removed unfinished downloads: " + freed.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
        // the content server's base address is a setting: an author who leaves it empty gets the program's
        if (urlPath.Length == 0) urlPath = World.GetService<Services.ServiceAddresses>()?.ContentPacks ?? "";
        _packBase = PackPath.Join(urlPath, subjectPath, folderPath);
        World.Log.Info("BaseURL : " + _packBase);

        string suffix = World.Platform == RuntimePlatform.IOS ? "_iOS" : "_Android";
        foreach (var entry in listFileDownload)
        {
            entry.numberOfFiles = 1;
            entry.localFileFolder = PackPath.Join(localPath, entry.contentName);
            Directory.CreateDirectory(entry.localFileFolder);
            entry.contentFilename = entry.contentName + suffix + ".pack3d";
            entry.urlContent = PackPath.Join(_packBase, entry.contentName, entry.contentFilename);
            if (entry.vdo.Length == 0) continue;
            entry.numberOfFiles = entry.vdo.Length + 1;
            entry.localVdoFolder = PackPath.Join(entry.localFileFolder, "VDO");
            Directory.CreateDirectory(entry.localVdoFolder);
            entry.urlVDO = entry.vdo.Select(v => PackPath.Join(_packBase, entry.contentName + "/VDO/" + v)).ToArray();
        }
        StartRoutine(ReadinessCheck());
    }

    private IEnumerator ReadinessCheck()
    {
        yield return null;
        if (CheckReady()) LoadFinish();
        else LoadStandby();
    }

    /// <summary>The download and update buttons: open the AR scene when ready, otherwise download what is missing or changed.</summary>
    public void OnClick()
    {
        if (isReady)
        {
            World.Scenes.Load(sceneAR);
            return;
        }
        if (World.Devices.InternetReachability == Engine.Devices.NetworkReachability.NotReachable)
        {
            World.Log.Info("Error. Check internet connection!");
            return;
        }
        if (IsDownloading) return;
        Directory.CreateDirectory(localPath);
        _run = StartRoutine(DownloadRun());
    }

    /// <summary>The play button: hands the pack folder to the AR scene and opens it through the loading scene.</summary>
    public void OnPlayAR()
    {
        SceneManager.AR_LocalPath = localPath;
        SceneManager.instance?.GotoScene(folderPath);
    }

    /// <summary>The delete button: removes the whole pack and opens this screen afresh.</summary>
    public void ClearContent()
    {
        if (!Directory.Exists(localPath)) return;
        Directory.Delete(localPath, recursive: true);
        World.Scenes.Reload();
    }

    /// <summary>True when the bundle of every entry exists locally; videos are not looked at.</summary>
    public bool CheckReady() =>
        listFileDownload.All(e => File.Exists(PackPath.Join(e.localFileFolder, e.contentFilename)));

    public void LoadStandby() => SetState("Standby", delete: false, download: true, update: false, play: false, ready: false, bar: 0, () => SetText(progressDownloadText, downloadCaption));
    public void LoadUpdate() => SetState("Update", delete: true, download: false, update: true, play: true, ready: false, bar: 0, () => SetText(progressUpdateText, updateCaption));
    public void LoadFinish() => SetState("Finish", delete: true, download: false, update: false, play: true, ready: true, bar: 1, null);
    public void LoadError()
    {
        SetState("Error", delete: false, download: true, update: false, play: false, ready: false, bar: 0, () => SetText(progressDownloadText, retryCaption));
        SetText(errorText, _failure == Engine.Web.WebResult.TransportError ? unreachableNote : failedNote);
    }

    private void SetState(string name, bool delete, bool download, bool update, bool play, bool ready, float bar, Action? caption)
    {
        World.Log.Info(name);
        btnDelete?.SetActive(delete);
        btnDownload?.SetActive(download);
        btnUpdate?.SetActive(update);
        btnPlayAR?.SetActive(play);
        isReady = ready;
        SetText(errorText, "");
        if (loadbar.IsPresent()) loadbar.FillAmount = bar;
        caption?.Invoke();
    }

    private static void SetText(Text? text, string value)
    {
        if (text.IsPresent()) text.Value = value;
    }
}
