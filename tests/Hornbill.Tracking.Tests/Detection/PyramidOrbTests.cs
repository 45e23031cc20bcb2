/*
 * Holds PyramidOrb to OpenCV's own ORB, which serves as the reference. Both get the same grey view
 * and optional mask, and their keypoints and descriptors must be equal, not merely close.
 */
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Detection;

public sealed class PyramidOrbTests
{
    [Theory]
    [InlineData(640, 480, false)]
    [InlineData(1280, 720, false)]
    [InlineData(640, 480, true)]
    public void Its_levels_described_apart_give_what_one_ORB_over_the_pyramid_gives(int width, int height, bool masked)
    {
        using var page = PageArt.Generate(7);
        var setup = new ViewSetup { TiltDegrees = 40, TiltDirectionDegrees = 30, RollDegrees = 10, Scale = 0.8, DeskSeed = 2, Effects = new ViewEffects { BlurSigma = 0.8, Noise = 3, Seed = 5 } };
        using var view = SyntheticView.Render(page, 0, setup, CameraIntrinsics.FromFieldOfView(width, height));
        using var gray = SmallPages.Gray(view.Image);
        using var mask = masked ? new Mat(gray.Size(), MatType.CV_8U, Scalar.All(255)) : null;
        // a followed page's part of the view is left out of the search
        mask?.Rectangle(new Rect(width / 4, height / 5, width / 3, height / 2), Scalar.All(0), -1);

        // PyramidOrb is given only the 1000 features, 8 levels and threshold 7. The scale step
        // 1.2, border 15 and patch size 31 must therefore agree with what it uses itself.
        using var orb = ORB.Create(1000, 1.2f, 8, 15, 0, 2, ORBScoreType.Harris, 31, 7);
        using var expected = new Mat();
        orb.DetectAndCompute(gray, mask!, out var expectedPoints, expected);
        using var pyramid = new PyramidOrb(1000, 8, 7, threads: 4);
        using var actual = new Mat();
        var actualPoints = pyramid.DetectAndCompute(gray, mask, actual);

        // Two empty results would also be equal, so the view must first yield plenty of keypoints.
        Assert.True(expectedPoints.Length > 500, $"{expectedPoints.Length} keypoints");
        Assert.Equal(expectedPoints.Length, actualPoints.Length);
        for (int i = 0; i < expectedPoints.Length; i++)
        {
            // Pairing by index makes the order of the keypoints part of what is compared.
            var (e, a) = (expectedPoints[i], actualPoints[i]);
            Assert.True(e.Pt == a.Pt && e.Size == a.Size && e.Angle == a.Angle && e.Octave == a.Octave && e.Response == a.Response, $"keypoint {i}: {e.Pt} {e.Size} {e.Angle} {e.Octave} vs {a.Pt} {a.Size} {a.Angle} {a.Octave}");
        }
        // Each keypoint has one row of 32 descriptor bytes, in keypoint order.
        expected.GetArray(out byte[] e32);
        actual.GetArray(out byte[] a32);
        Assert.Equal(e32, a32);
    }
}
