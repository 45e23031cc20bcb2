/*
 * Checks the conversion between Euler angles in degrees and quaternions in both directions.
 * Results are mostly compared by rotating a vector and measuring the distance, because different
 * angles, or a quaternion and its negation, can describe the same rotation. AssertClose does that
 * comparison within a tolerance, and Rad supplies radians for the rotations built by hand.
 */
using System.Numerics;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Tests.Mathematics;

public class EulerTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // +90 about Y turns forward to the right
    [InlineData(90, 0, 0, 0, -1, 0)]   // +90 about X tips forward down
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Rotations_turn_forward_as_a_left_handed_y_up_world_does(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(x, y, z));
        AssertClose(new Vector3(fx, fy, fz), forward);
    }

    [Fact]
    public void Angles_apply_z_then_x_then_y()
    {
        var q = Euler.ToQuaternion(30, 40, 50);
        // In System.Numerics the right-hand factor of a quaternion product is applied first, so
        // this reads from the bottom up: Z, then X, then Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(40))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(30))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(50));
        AssertClose(Vector3.Transform(new Vector3(1, 2, 3), expected), Vector3.Transform(new Vector3(1, 2, 3), q));
    }

    /// <summary>
    /// With X at 90 or 270, Y and Z turn about the same line, so the original angles cannot be
    /// recovered uniquely. The test therefore compares rotations, not angles.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(80, 350, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(45, 135, 225)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 10, 0)]
    public void Read_back_angles_are_in_0_to_360_and_give_the_same_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.FromQuaternion(q);
        // The upper bound sits just below 360, so a full turn has to be reported as 0.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f - 1e-4f);
        var again = Euler.ToQuaternion(back);
        var p = new Vector3(0.3f, -1.2f, 2.5f);
        AssertClose(Vector3.Transform(p, q), Vector3.Transform(p, again), 1e-3f);
    }

    [Fact]
    public void Simple_angles_read_back_exactly()
    {
        AssertClose(new Vector3(10, 20, 30), Euler.FromQuaternion(Euler.ToQuaternion(10, 20, 30)), 1e-3f);
        // Negative angles come back wrapped by a full turn: -10 reads as 350.
        AssertClose(new Vector3(350, 340, 330), Euler.FromQuaternion(Euler.ToQuaternion(-10, -20, -30)), 1e-3f);
    }

    private static float Rad(float d) => d * MathF.PI / 180f;

    /// <summary>
    /// A NaN distance fails too, since NaN &lt;= tolerance is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
