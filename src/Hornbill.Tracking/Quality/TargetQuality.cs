using System.Numerics;
using System.Runtime.InteropServices;
using Hornbill.Tracking.Detection;
using OpenCvSharp;

namespace Hornbill.Tracking.Quality;

/// <summary>How well a page can be recognised, for authors: 0–5 stars and the three measures behind them.</summary>
/// <param name="Stars">0 (will not be recognised) to 5 (excellent).</param>
/// <param name="Features">Corner features found on the page.</param>
/// <param name="Spread">Fraction (0..1) of the page's grid cells that hold features: pages recognised only by one corner fail when it is covered.</param>
/// <param name="Distinctiveness">Fraction (0..1) of features unlike every other part of the page: repeated patterns confuse matching.</param>
/// <param name="Advice">What to change, one line per weak measure (empty when there is nothing to improve).</param>
public sealed record TargetQualityReport(int Stars, int Features, double Spread, double Distinctiveness, IReadOnlyList<string> Advice);

/// <summary>Rates a page image as an image target.</summary>
public static class TargetQuality
{
    private const int GridColumns = 6, GridRows = 8, MaxFeatures = 1500;
    // closer than this (of 256 bits) to a feature elsewhere on the page, a feature is ambiguous
    private const int SimilarDistance = 40;

    public static TargetQualityReport Rate(Mat page)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (page.Empty()) throw new ArgumentException("The page image is empty", nameof(page));
        using var gray = TargetTrainer.ToWorkingGray(page, 640);
        using var orb = ORB.Create(MaxFeatures, 1.2f, 8, 15, 0, 2, ORBScoreType.Harris, 31, 12);
        using var descriptors = new Mat();
        orb.DetectAndCompute(gray, null, out var keypoints, descriptors);
        int n = keypoints.Length;
        double spread = Spread(keypoints, gray.Cols, gray.Rows);
        double distinct = n < 2 ? 0 : Distinctiveness(keypoints, descriptors);

        double countScore = Math.Clamp((n - 50) / 650.0, 0, 1);
        double score = 0.35 * countScore + 0.35 * spread + 0.30 * distinct;
        int stars = n < 50 ? 0 : (int)Math.Clamp(Math.Round(score * 5), 0, 5);
        // one very weak measure is enough to make recognition unreliable
        if (spread < 0.25 || distinct < 0.3) stars = Math.Min(stars, 2);

        var advice = new List<string>();
        if (countScore < 0.6) advice.Add("Few features: add pictures, diagrams or text with strong contrast.");
        if (spread < 0.6) advice.Add("Features are bunched: large plain areas will not be recognised when the rest is covered.");
        if (distinct < 0.6) advice.Add("Repeated patterns: tiles, grids or repeated icons look alike to the tracker.");
        return new TargetQualityReport(stars, n, spread, distinct, advice);
    }

    private static double Spread(KeyPoint[] keypoints, int width, int height)
    {
        var counts = new int[GridColumns * GridRows];
        foreach (var k in keypoints)
        {
            int cx = Math.Clamp((int)(k.Pt.X * GridColumns / width), 0, GridColumns - 1);
            int cy = Math.Clamp((int)(k.Pt.Y * GridRows / height), 0, GridRows - 1);
            counts[cy * GridColumns + cx]++;
        }
        return counts.Count(c => c >= 3) / (double)counts.Length;
    }

    private static double Distinctiveness(KeyPoint[] keypoints, Mat descriptors)
    {
        descriptors.GetArray(out byte[] bytes);
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        int n = keypoints.Length, unique = 0;
        for (int i = 0; i < n; i++)
        {
            bool similar = false;
            for (int j = 0; j < n && !similar; j++)
            {
                if (i == j) continue;
                float dx = keypoints[i].Pt.X - keypoints[j].Pt.X, dy = keypoints[i].Pt.Y - keypoints[j].Pt.Y;
                if (dx * dx + dy * dy < 100) continue;
                int d = BitOperations.PopCount(words[i * 4] ^ words[j * 4]) + BitOperations.PopCount(words[i * 4 + 1] ^ words[j * 4 + 1])
                      + BitOperations.PopCount(words[i * 4 + 2] ^ words[j * 4 + 2]) + BitOperations.PopCount(words[i * 4 + 3] ^ words[j * 4 + 3]);
                similar = d < SimilarDistance;
            }
            if (!similar) unique++;
        }
        return unique / (double)n;
    }
}
