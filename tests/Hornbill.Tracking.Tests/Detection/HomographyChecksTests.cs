using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Detection;

public sealed class HomographyChecksTests
{
    private static readonly Size View = new(640, 480);

    private static double LongestToOpposite(Point2f[] c)
    {
        var sides = Enumerable.Range(0, 4).Select(i => c[i].DistanceTo(c[(i + 1) % 4])).ToArray();
        return Math.Max(Math.Max(sides[0], sides[2]) / Math.Min(sides[0], sides[2]), Math.Max(sides[1], sides[3]) / Math.Min(sides[1], sides[3]));
    }

    public static TheoryData<double, double, double, double, double> CloseSteepPages => new()
    {
        // vertical field of view, tilt, tilt direction, roll, scale: the near side far out of the view
        { 50, 57, 305, -95, 2.0 },
        { 50, 60, 0, 0, 2.0 },
        { 50, 60, 270, 45, 2.0 },
        { 70, 55, 90, 30, 1.6 },
    };

    [Theory]
    [MemberData(nameof(CloseSteepPages))]
    public void A_page_held_close_and_steep_has_a_plausible_outline_though_its_near_side_is_many_times_its_far_one(double fov, double tilt, double direction, double roll, double scale)
    {
        var camera = CameraIntrinsics.FromFieldOfView(View.Width, View.Height, fov);
        var corners = SyntheticView.CornersFor(new Size(480, 640), new ViewSetup { TiltDegrees = tilt, TiltDirectionDegrees = direction, RollDegrees = roll, Scale = scale }, camera);

        Assert.True(LongestToOpposite(corners) > HomographyChecks.MaxOppositeSideRatio, $"ratio {LongestToOpposite(corners):F1}");
        Assert.True(HomographyChecks.IsPlausible(corners, View));
    }

    public static TheoryData<float[]> Squashed => new()
    {
        // a far side a sixth of the near one, both in view: a page that near is larger in the view
        new float[] { 200, 100, 240, 100, 400, 400, 160, 400 },
        // a near side out of the view, but 90 times the far one: nearer than any page can lie
        new float[] { -600, -300, 1240, -300, 330, 300, 310, 300 },
    };

    [Theory]
    [MemberData(nameof(Squashed))]
    public void An_outline_squashed_beyond_what_the_near_sides_length_allows_is_refused(float[] xy)
    {
        var corners = Enumerable.Range(0, 4).Select(i => new Point2f(xy[2 * i], xy[2 * i + 1])).ToArray();

        Assert.True(HomographyChecks.IsRoughlyPlausible(corners, View));
        Assert.False(HomographyChecks.IsPlausible(corners, View));
    }
}
