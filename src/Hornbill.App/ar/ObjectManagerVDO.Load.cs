using System.Collections;
using System.Globalization;
using Hornbill.App.App;
using Hornbill.App.Media;
using Hornbill.Engine.Bundles;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Serialization;

namespace Hornbill.App.AR;

// The first sighting's load: open the page's content bundle, instantiate its template under the page anchor,
// point its videos at the downloaded files. It runs once per manager; a failure leaves the page on its loading
// display for the rest of the scene.
public partial class ObjectManagerVDO
{
    /// <summary>Step routine that loads the bundle at <paramref name="_url"/> (always <see cref="localFile"/>).</summary>
    public IEnumerator LoadContentFromFile(string _url)
    {
        float start = sumProgress;
        var opening = ContentBundle.OpenAsync(_url);
        while (!opening.IsDone)
        {
            ShowProgress("Preparing", opening.Progress, start, 0.2f);
            yield return null;
        }
        var bundle = opening.Bundle;
        if (bundle is null)
        {
            LoadFailed(opening.Error);
            yield break;
        }

        start = sumProgress;
        var loading = bundle.LoadAssetAsync(assetName);
        while (!loading.IsDone)
        {
            ShowProgress("Initializing", loading.Progress, start, 0.1f);
            yield return null;
        }
        if (loading.Asset is not ContentTemplate template)
        {
            bundle.Unload();
            LoadFailed(loading.Error ?? $"'{assetName}' in the bundle is not an object template");
            yield break;
        }

        try { content = World.Instantiate(template); }
        catch (SceneFileException e)
        {
            bundle.Unload();
            LoadFailed(e.Message);
            yield break;
        }
        content.Transform.SetParent(onMarker, keepWorldPose: true);
        content.Transform.LocalScale = System.Numerics.Vector3.One;
        content.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        content.SetActive(false);
        vdoManager = content.GetComponent<MultimediaManager>();
        if (vdoManager is null)
        {
            bundle.Unload();
            LoadFailed($"the root of '{assetName}' has no media controller");
            yield break;
        }
        World.Log.Info("Load VDO");
        yield return Wait.EndOfFrame;

        World.Log.Info("Media Count ==> " + vdoManager.GetMediaControl().Count);
        foreach (var player in vdoManager.GetMediaControl())
        {
            player.Url = LocalVideoPath(player.Url);
            SetLoadingText("Initialize.");
        }
        bundle.Unload();
        sumProgress = 1f;
        isHasContent = true;
        SystemLock.Show(canvasLoad, false);
        LoadEnded();
    }

    /// <summary>Where a content video lives in the pack: the file name of its authored url under the content's "VDO" folder.</summary>
    public string LocalVideoPath(string authoredUrl)
    {
        string name = authoredUrl[(authoredUrl.LastIndexOf('/') + 1)..];
        // the url comes from the bundle: it must not climb out of the content's video folder
        name = Path.GetFileName(name.Replace('\\', '/'));
        if (name is "." or "..") name = "";
        return Path.Combine(SceneManager.AR_LocalPath ?? "", assetName, "VDO", name);
    }

    private void ShowProgress(string phase, float progress, float start, float share)
    {
        loadStatus = phase;
        loadProgress = progress;
        sumProgress = start + share * progress;
        SetLoadingText(phase + ".\n" + (sumProgress * 100f).ToString("N0", CultureInfo.InvariantCulture) + "%");
    }

    private void SetLoadingText(string text)
    {
        if (loadingText.IsPresent()) loadingText.Value = text;
    }

    /// <summary>Shown by the loading display after a failed load, which is never retried while the scene lives.</summary>
    public const string LoadFailedText = "Cannot load this content.";

    private void LoadFailed(string? error)
    {
        World.Log.Error("Cannot load the content of " + localFile + ": " + error);
        // the display keeps showing on later sightings; it must not look like a load still under way
        SetLoadingText(LoadFailedText);
    }
}
