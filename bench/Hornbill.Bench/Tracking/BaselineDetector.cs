/*
 * Stores ORB descriptors for every target once, in the constructor, then compares each frame with
 * all of them in Detect. A target passes through a chain of cheap-to-costly tests and is dropped
 * at the first it fails, so a frame can yield none, one or several detections.
 */
using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Bench.Tracking;

/// <summary>
/// The plain approach the tracker is measured against: ORB (1,000 features) on each target image and on every
/// frame, brute-force Hamming matching against every target, ratio test, RANSAC homography. No simulated views,
/// no index, no tracking.
/// </summary>
public sealed class BaselineDetector : IDisposable
{
    private readonly ORB _orb = ORB.Create(1000);
    private readonly BFMatcher _matcher = new(NormTypes.Hamming);
    private readonly List<(TargetModel Model, Mat Descriptors, KeyPoint[] Keypoints)> _targets = [];

    public BaselineDetector(IEnumerable<TargetModel> targets)
    {
        foreach (var t in targets)
        {
            var d = new Mat();
            _orb.DetectAndCompute(t.Image, null, out var kp, d);
            // The position in this list becomes the target number in Detection, so the order of
            // the targets passed in matters.
            _targets.Add((t, d, kp));
        }
    }

    public IReadOnlyList<Detection> Detect(Mat gray)
    {
        using var d = new Mat();
        _orb.DetectAndCompute(gray, null, out var kp, d);
        var found = new List<Detection>();
        if (kp.Length < 10) return found;
        var size = new Size(gray.Cols, gray.Rows);
        for (int t = 0; t < _targets.Count; t++)
        {
            var (model, td, tkp) = _targets[t];
            if (tkp.Length < 10) continue;
            var src = new List<Point2f>();
            var dst = new List<Point2f>();
            foreach (var pair in _matcher.KnnMatch(d, td, 2))
            {
                // Keeps a match only if it is clearly better than the runner-up: distances 30 and
                // 50 pass (30 < 37.5), 40 and 50 do not.
                if (pair.Length < 2 || pair[0].Distance >= 0.75f * pair[1].Distance) continue;
                // The frame is the query and the target the train side. Points run from target to
                // frame, so the fitted homography projects the model's corners into the frame.
                src.Add(tkp[pair[0].TrainIdx].Pt);
                dst.Add(kp[pair[0].QueryIdx].Pt);
            }
            if (src.Count < 10) continue;
            var (h, inliers) = TemplateAligner.Fit(src, dst, 5);
            if (h is not { } hh || inliers < 15) continue;
            var corners = hh.Project(model.Corners);
            if (!HomographyChecks.IsPlausible(corners, size)) continue;
            found.Add(new Detection(t, hh, corners, inliers, inliers));
        }
        return found;
    }

    public void Dispose()
    {
        // Only the descriptors are owned here; the target models stay the caller's to dispose.
        foreach (var t in _targets) t.Descriptors.Dispose();
        _orb.Dispose();
        _matcher.Dispose();
    }
}
