/*
 * Downloads a pack one file at a time. DownloadRun takes each entry's bundle first: one already on
 * disk is measured against the server through ProbeSize, and a missing or different one is
 * fetched. Once a bundle has been fetched, its videos go through the same check one by one. A
 * failed bundle request ends the whole run, while a failed video request ends only that entry's
 * videos. The failure kept in _failure matters only to LoadError, because the closing state comes
 * from CheckReady, which looks for bundles on disk.
 */
using System.Collections;
using System.Globalization;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;
using Hornbill.Engine.Web;

namespace Hornbill.App.Packs;

public partial class LoadFile
{
    /// <summary>Whether an entry is fetched whole for the first time (fresh) or because its bundle changed (refresh).</summary>
    private enum Mode { Fresh, Refresh }

    /// <summary>Result of probing one file's size on the server.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// An iterator cannot have out parameters, so ProbeSize writes its outcome into this
        /// object. Error and Result are filled only when Failed is set, and SameSize then stays
        /// false, so callers test Failed first.
        /// </summary>
        public bool Failed;
        public string Error = "";
        public WebResult Result;
        public bool SameSize;
    }

    /// <summary>The download run: entries in list order, each bundle and then its videos; one step per frame.</summary>
    private IEnumerator DownloadRun()
    {
        yield return WaitEndOfFrame.Instance;
        // Forgets the previous run's failure; otherwise the ??= assignments below would keep the
        // old one.
        _failure = null;
        int n = listFileDownload.Count;
        float progressForEachContent = n == 0 ? 0f : 1f / n;
        for (int i = 0; i < n; i++)
        {
            var entry = listFileDownload[i];
            string localFile = PackPath.Join(entry.localFileFolder, entry.contentFilename);
            int countingFile = 0;
            // Percent of the entry that one file stands for: a bundle with three videos makes four
            // files, so 25 each.
            float progressForEachFile = 100f / entry.numberOfFiles;
            Mode mode;

            if (File.Exists(localFile))
            {
                var probe = new Probe();
                yield return ProbeSize(entry.urlContent, localFile, probe);
                if (probe.Failed)
                {
                    // a size that cannot be learnt counts as a failed download of that file
                    World.Log.Info("Error : " + probe.Error);
                    _failure = probe.Result;
                    break;
                }
                if (probe.SameSize)
                {
                    World.Log.Info("File Updated.");
                    continue;
                }
                World.Log.Info("File Updating.");
                World.Log.Info(entry.urlContent);
                mode = Mode.Refresh;
            }
            else
            {
                World.Log.Info("Not Have File : " + localFile);
                World.Log.Info("Download Content : " + entry.urlContent);
                mode = Mode.Fresh;
            }

            // a bundle must say its length: one cut short would be stored as if whole and then fail to open
            var bundle = WebRequest.Get(entry.urlContent).DownloadToFile(localFile);
            bundle.MaxFileBytes = maxBundleBytes;
            bundle.RequireLength = true;
            bundle.Send(this);
            while (!bundle.IsDone)
            {
                float p = bundle.DownloadProgress;
                // A refresh shows each file from 0 to 100 by itself, a fresh entry shows progress
                // over all its files. Half of the bundle in a four-file entry gives 0.5 / 4 * 100
                // = 12.5.
                ShowProgress(i, n, mode == Mode.Refresh ? p * 100f : progressForEachFile * countingFile + p / entry.numberOfFiles * 100f);
                // The bar runs from 0 to 1 over all entries. In the second of two, that 12.5
                // percent gives 0.5 * 1 + 12.5 / 200 = 0.5625.
                if (mode == Mode.Fresh && loadbar.IsPresent())
                    loadbar.FillAmount = progressForEachContent * i + (progressForEachFile * countingFile + p / entry.numberOfFiles * 100f) / (n * 100f);
                yield return null;
            }
            if (bundle.Error is { Length: > 0 } bundleError)
            {
                World.Log.Info("Error : " + bundleError);
                _failure = bundle.Result;
                break;
            }
            World.Log.Info(localFile);
            if (mode == Mode.Fresh) countingFile++;

            for (int j = 0; j < entry.vdo.Length; j++)
            {
                string videoFile = PackPath.Join(entry.localVdoFolder, entry.vdo[j]);
                World.Log.Info("Vdo[" + j + "] : " + videoFile);
                if (File.Exists(videoFile))
                {
                    var probe = new Probe();
                    yield return ProbeSize(entry.urlVDO[j], videoFile, probe);
                    if (probe.Failed)
                    {
                        World.Log.Info("Error : " + probe.Error);
                        // Noted only when no failure is held yet. The break leaves the video loop
                        // alone, so the next entry is still tried.
                        _failure ??= probe.Result;
                        break;
                    }
                    if (probe.SameSize)
                    {
                        World.Log.Info("File Updated.");
                        // A video already in place counts as done, so the percentage of the next
                        // file starts after it.
                        if (mode == Mode.Fresh) countingFile++;
                        continue;
                    }
                }
                else
                {
                    World.Log.Info("Not Have File : " + videoFile);
                    World.Log.Info("Download Content : " + entry.urlVDO[j]);
                }

                var video = WebRequest.Get(entry.urlVDO[j]).DownloadToFile(videoFile);
                video.MaxFileBytes = maxVideoBytes;
                video.Send(this);
                while (!video.IsDone)
                {
                    float p = video.DownloadProgress;
                    // With the bundle and one of three videos done, half of the next gives 25 * 2
                    // + 12.5 = 62.5.
                    ShowProgress(i, n, mode == Mode.Refresh ? p * 100f : progressForEachFile * countingFile + p / entry.numberOfFiles * 100f);
                    yield return null;
                }
                if (video.Error is { Length: > 0 } videoError)
                {
                    World.Log.Info("Error : " + videoError);
                    _failure ??= video.Result;
                    break;
                }
                World.Log.Info(videoFile);
                if (mode == Mode.Fresh) countingFile++;
            }
        }

        yield return WaitEndOfFrame.Instance;
        // An empty list counts as ready, and so does a run whose videos failed while every bundle
        // is on disk.
        if (CheckReady()) LoadFinish();
        else LoadError();
    }

    /// <summary>Asks the server for a file's size without reading its body, and compares it with the local file's.</summary>
    private IEnumerator ProbeSize(string url, string localFile, Probe result)
    {
        var request = WebRequest.ProbeSize(url).Send(this);
        yield return request;
        if (request.Error is { Length: > 0 } error)
        {
            result.Failed = true;
            result.Error = error;
            result.Result = request.Result;
            yield break;
        }
        // Throws when the file is missing, so callers check File.Exists before probing.
        long localSize = new FileInfo(localFile).Length;
        string serverSize = request.ContentLength?.ToString(CultureInfo.InvariantCulture) ?? "";
        World.Log.Info("Local  file ==> " + localSize.ToString(CultureInfo.InvariantCulture));
        World.Log.Info("Server file ==> " + serverSize);
        // a reply without a length never matches, so such a file is fetched again on every run
        result.SameSize = request.ContentLength == localSize;
    }

    private void ShowProgress(int index, int count, float percent)
    {
        // Halves round up here, so 12.5 reads 13; the default rounding would give 12.
        string text = "[" + (index + 1) + "/" + count + "] --> " + Math.Round(percent, MidpointRounding.AwayFromZero).ToString("N0", CultureInfo.InvariantCulture) + "%";
        SetText(progressDownloadText, text);
        SetText(progressUpdateText, text);
    }
}
