/*
 * Checks that Mathf.SmoothDamp with a zero time step returns the current value and leaves the
 * velocity as it was, then gives finite numbers on a normal frame.
 */
namespace Kickstand.Engine.Tests.Core;

public class MathfTests
{
    [Theory]
    [InlineData(5f, 5f, 0f)]
    [InlineData(5f, 5f, 2f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, 10f, -3f)]
    public void Smooth_damp_stands_still_in_a_frame_with_no_time_and_stays_finite(float current, float target, float velocity)
    {
        float v = velocity;
        float next = Mathf.SmoothDamp(current, target, ref v, 0.3f, 0f);
        Assert.Equal(current, next);
        Assert.Equal(velocity, v);

        next = Mathf.SmoothDamp(next, target, ref v, 0.3f, 1f / 60f);
        Assert.True(float.IsFinite(next) && float.IsFinite(v));
    }
}
