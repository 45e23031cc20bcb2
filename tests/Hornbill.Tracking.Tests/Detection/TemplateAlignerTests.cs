/*
 * Checks that TemplateAligner pulls a slightly wrong homography onto the page under changed
 * brightness, contrast and shading. The true homography comes from the rendered view's corners, is
 * shifted to make the rough start, and the aligned result is measured against those same corners.
 */
using Hornbill.Tracking.Detection;
using Hornbill.Tracking.Synthetic;

namespace Hornbill.Tracking.Tests.Detection;

public sealed class TemplateAlignerTests(SmallPages pages) : IClassFixture<SmallPages>
{
    public static TheoryData<double, double, double> Light => new()
    {
        // gain, offset, brightness ramp across the view
        { 1.0, 0, 0 },
        { 0.6, -15, 0 },
        { 1.3, 20, 0 },
        { 0.9, 0, 60 },
        { 0.7, 10, -60 },
    };

    [Theory]
    [MemberData(nameof(Light))]
    public void A_rough_estimate_is_put_right_however_the_light_falls_on_the_page(double gain, double offset, double gradient)
    {
        var setup = new ViewSetup
        {
            TiltDegrees = 35, TiltDirectionDegrees = 60, RollDegrees = 15, Scale = 0.8, DeskSeed = 3,
            Effects = new ViewEffects { BlurSigma = 1.2, Noise = 3, Gain = gain, Offset = offset, Gradient = gradient, Seed = 4 },
        };
        var model = pages.Models[0];
        using var view = SyntheticView.Render(pages.Images[0], 0, setup, SmallPages.Camera);
        using var gray = SmallPages.Gray(view.Image);
        using var truthMat = PlanarScene.PageToView(model.Size, view.Corners!);
        // the estimate a detection hands over: a few pixels off
        var rough = Homography.FromMat(truthMat)!.Value.Translated(3, -2);

        var result = TemplateAligner.Align(model, gray, rough);

        // With 200 candidates, at least 120 have to line up.
        Assert.True(result.Inliers >= 0.6 * result.Candidates, $"{result.Inliers} of {result.Candidates} points lined up");
        // The starting shift of (3, -2) is about 3.6 pixels long, so handing back the rough
        // estimate unchanged would not meet the limit of one pixel.
        double error = SmallPages.CornerError(result.Homography.Project(model.Corners), view.Corners!);
        Assert.True(error < 1.0, $"corner error {error:F2} px after alignment");
    }
}
