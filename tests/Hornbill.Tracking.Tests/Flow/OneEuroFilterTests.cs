/*
 * Feeds the filter samples at 30 per second: jitter spanning 0.99 to 1.01 must shrink to under
 * half that width.
 */
using Hornbill.Tracking.Flow;

namespace Hornbill.Tracking.Tests.Flow;

public sealed class OneEuroFilterTests
{
    [Fact]
    public void Noise_on_a_still_value_is_damped_and_a_steady_move_is_followed_closely()
    {
        var rng = new Random(3);
        var still = new OneEuroFilter(1.0, 0.5);
        var outputs = Enumerable.Range(0, 300).Select(i => still.Filter(1 + (rng.NextDouble() - 0.5) * 0.02, i / 30.0)).Skip(60).ToList();
        double spread = outputs.Max() - outputs.Min();
        Assert.True(spread < 0.02 * 0.5, $"filtered spread {spread}");

        var moving = new OneEuroFilter(1.0, 5);
        double last = 0;
        for (int i = 0; i < 90; i++) last = moving.Filter(i / 30.0, i / 30.0);
        // The ramp climbs one unit a second to 89/30, about 2.967; the output may trail by 0.15
        // but not lead.
        Assert.InRange(89 / 30.0 - last, 0, 0.15);
    }
}
