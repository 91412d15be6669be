/*
 * Pins down how AnimationCurve interpolates between keys: cubic Hermite segments shaped by the
 * tangents, flat values outside the keys, and a step where a tangent is infinite. It also checks
 * that keys are kept sorted and unique by time.
 */
namespace Kelmoor.Platform.Tests.Tweens;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // 3t²−2t³ with flat tangents
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)] // held flat outside the keys
    [InlineData(2f, 1f)]
    public void Flat_tangent_keys_evaluate_as_smoothstep(float t, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Linear_curve_is_a_straight_line_over_a_non_unit_span()
    {
        // The slope is (30 - 10) / (6 - 2) = 5, so time 3 gives 10 + 5 = 15 and time 5 gives 25.
        var curve = AnimationCurve.Linear(2, 10, 6, 30);
        Assert.Equal(15f, curve.Evaluate(3), 4);
        Assert.Equal(25f, curve.Evaluate(5), 4);
    }

    [Fact]
    public void Tangents_scale_with_the_segment_length_as_in_game_engines()
    {
        // Slope 1 leaving (0,0), flat arriving at (2,1): h(t) with m0 = 1·2.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 1, 0, 0));
        // Time 1 is halfway through a segment of length 2. The tangent part gives 0.125 * 2 = 0.25
        // and the value part 0.5, so 0.75 is expected.
        float t = 0.5f;
        float expected = (t * t * t - 2 * t * t + t) * 2 + (-2 * t * t * t + 3 * t * t);
        Assert.Equal(expected, curve.Evaluate(1), 5);
    }

    [Fact]
    public void Three_keys_pass_through_each_key_and_a_press_curve_dips_and_returns()
    {
        var press = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1));
        Assert.Equal(1.2f, press.Evaluate(0.5f), 5);
        Assert.True(press.Evaluate(0.75f) > 1f);
        Assert.Equal(1f, press.Evaluate(1), 5);
    }

    [Fact]
    public void Infinite_tangent_holds_the_left_value_as_a_step()
    {
        // Infinity put through the Hermite formula would give infinity or NaN, so this needs its
        // own case.
        var curve = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, curve.Evaluate(0.99f));
        Assert.Equal(7f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_an_existing_time_replaces_it()
    {
        // Keys are passed in reverse to prove the sorting.
        var curve = new AnimationCurve(new Keyframe(1, 1), new Keyframe(0, 0));
        curve.AddKey(0.5f, 9);
        curve.AddKey(0.5f, 2);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(2f, curve.Evaluate(0.5f));
    }
}
