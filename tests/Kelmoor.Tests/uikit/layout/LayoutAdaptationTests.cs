/*
 * Checks three components that fit a layout to the display: SafeAreaHandler sets anchors from the
 * safe area, BackImageRatio shows backgrounds by aspect ratio, and UILayoutManual adjusts a target
 * by the difference between the design ratio and the display ratio. Each test creates a
 * TestRuntime with the display size first, builds its nodes, lets time or a single step pass so
 * that the components act, and then reads the nodes back. For UILayoutManual, BuildManual makes
 * the scene and Expected repeats the arithmetic for position and scale.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Ostrel.Gaming.Engine;

namespace Kelmoor.Tests.UIKit;

public class LayoutAdaptationTests
{
    /// <summary>
    /// Anchors are the safe area's edges divided by the display size. In the first case 80 / 2340 =
    /// 0.0342 and (80 + 2180) / 2340 = 0.9658; in landscape 100 / 2340 = 0.0427 and 2240 / 2340 =
    /// 0.9573.
    /// </summary>
    [Theory]
    // display, safe area (x, y, w, h), expected anchor min and max
    [InlineData(1080, 2340, 0, 80, 1080, 2180, 0, 0.0342f, 1, 0.9658f)]
    [InlineData(1080, 2340, 40, 80, 1000, 2180, 0, 0.0342f, 1, 0.9658f)] // horizontal insets ignored in portrait
    [InlineData(2340, 1080, 100, 30, 2140, 1000, 0.0427f, 0, 0.9573f, 1)] // vertical insets ignored in landscape
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 0, 0, 1, 1)]
    public void Safe_area_sets_anchors_0_2_s_after_start_and_keeps_offsets(int w, int h, float sx, float sy, float sw, float sh, float minX, float minY, float maxX, float maxY)
    {
        using var rt = new TestRuntime(w, h);
        rt.Runtime.DisplayState.SafeArea = new Rect(sx, sy, sw, sh);
        var node = new Node("SafeArea").Stretch(10, 20, 30, 40);
        var handler = node.AddComponent<SafeAreaHandler>();
        // Short of the 0.2 s delay, so the anchors must still be untouched; the next advance
        // brings the total to 0.25 s.
        rt.Advance(0.15f);
        Assert.Equal(Vector2.Zero, node.AnchorMin);
        rt.Advance(0.1f);
        Assert.Equal(minX, node.AnchorMin.X, 4);
        Assert.Equal(minY, node.AnchorMin.Y, 4);
        Assert.Equal(maxX, node.AnchorMax.X, 4);
        Assert.Equal(maxY, node.AnchorMax.Y, 4);
        // Only the anchors may change. Stretch(10, 20, 30, 40) is kept as a minimum offset of (10,
        // 20) and a maximum of (-30, -40), so the margins now count from the safe area.
        Assert.Equal(new Vector2(10, 20), node.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), node.OffsetMax);
        Assert.Equal(node.AnchorMin, handler.minAnchor);
    }

    /// <summary>
    /// Width over height is compared after rounding to two decimals: 1080 / 2400 = 0.45 equals 9 /
    /// 20 but not 9 / 16 = 0.56. A zero height gives infinity or NaN, which must match nothing and
    /// leave the default background showing.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9, 16, true)] // 0.56 both
    [InlineData(1080, 2400, 9, 16, false)] // 0.45
    [InlineData(1080, 2400, 9, 20, true)]
    [InlineData(1080, 1920, 9, 0, false)] // no finite ratio
    [InlineData(1080, 1920, 0, 0, false)]
    [InlineData(1125, 2000, 9, 16, true)] // 0.5625 → 0.56, halves to even
    public void Background_variant_shows_when_the_two_decimal_ratio_matches(int w, int h, float rx, float ry, bool matches)
    {
        using var rt = new TestRuntime(w, h);
        var root = new Node("Backgrounds");
        var variant = new Node("Tall", root);
        var fallback = new Node("Default", root);
        var c = root.AddComponent<BackImageRatio>();
        c.DefaultBG = fallback;
        c.Background = new[] { new ScreeRatioSetting { DisplayObject = variant, ScreenRatio = new Vector2(rx, ry) } };
        // The choice is made during this step, so DefaultBG and Background have to be set before
        // it.
        rt.Step();
        Assert.Equal(matches, variant.ActiveSelf);
        Assert.Equal(!matches, fallback.ActiveSelf);
        Assert.Equal(matches, c.isActive);
    }

    [Fact]
    public void Every_matching_background_variant_is_shown()
    {
        using var rt = new TestRuntime(1080, 1920);
        var root = new Node("Backgrounds");
        var a = new Node("A", root);
        var b = new Node("B", root);
        var other = new Node("C", root);
        var c = root.AddComponent<BackImageRatio>();
        c.DefaultBG = new Node("Default", root);
        // A and B both come to 0.56 while C is 0.75. C stands between them, so the test also shows
        // that the scan goes on after a match and after a miss.
        c.Background = new[]
        {
            new ScreeRatioSetting { DisplayObject = a, ScreenRatio = new Vector2(9, 16) },
            new ScreeRatioSetting { DisplayObject = other, ScreenRatio = new Vector2(3, 4) },
            new ScreeRatioSetting { DisplayObject = b, ScreenRatio = new Vector2(1080, 1920) },
        };
        rt.Step();
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.False(c.DefaultBG.ActiveSelf);
    }

    /// <summary>
    /// Gives the target a field of view that can be set through IFieldOfView; the camera test
    /// starts from its value of 60.
    /// </summary>
    private sealed class Lens : Component, IFieldOfView
    {
        public float FieldOfView { get; set; } = 60f;
    }

    /// <summary>
    /// Builds a layout component with one real entry. Every axis of the target has its own value,
    /// so a change on the wrong axis shows up.
    /// </summary>
    private static (UILayoutManual Manual, Node Target) BuildManual(SettingOption option, SettingMode mode, AxisToSet axis, float multiplier = 1f)
    {
        UILayoutManual manual;
        Node target;
        // Holds back waking until the block ends, so the component wakes with its design size and
        // entries already filled in.
        using (Runtime.Current.DeferAwake())
        {
            target = new Node("Target");
            target.Position = new Vector3(100, 200, 300);
            target.LocalScale = new Vector3(100, 200, 300);
            target.AddComponent<Lens>();
            manual = new Node("Layout").AddComponent<UILayoutManual>();
            manual.EditiorScreenSize = new Vector2(1080, 1920);
            // An entry without an object comes first, so each test using this helper also requires
            // that it is skipped and the entry after it is still handled.
            manual.SetObjects.Add(new UIObject { ObjectToSet = null, Option = option });
            manual.SetObjects.Add(new UIObject { ObjectToSet = target, Option = option, Mode = mode, Axis = axis, SetMultiplier = multiplier });
        }
        return (manual, target);
    }

    // Design 1080×1920 → 0.562 (0.5625 halves to even), display 1080×2340 → 0.462.
    private static float Expected(float v, SettingMode mode, float m)
    {
        // The change is the value scaled by display ratio over design ratio, less the value
        // itself. For 100 that is 0.462 × 100 / 0.562 = 82.206406, so d = -17.793594.
        float d = MathF.Round(0.462f * v / 0.562f, 6, MidpointRounding.ToEven) - v;
        // The multiplier scales the change, not the value. On a narrower display d is negative, so
        // Addition shrinks the value and Subtraction enlarges it: 200 with Subtraction and 0.5
        // becomes about 217.79.
        return mode == SettingMode.Addition ? v + d * m : v - d * m;
    }

    [Theory]
    [InlineData(SettingMode.Addition, AxisToSet.X, 1f, true, false, false)]
    [InlineData(SettingMode.Subtraction, AxisToSet.X, 1f, true, false, false)]
    [InlineData(SettingMode.Addition, AxisToSet.YZ, 1f, false, true, true)]
    [InlineData(SettingMode.Subtraction, AxisToSet.XYZ, 0.5f, true, true, true)]
    [InlineData(SettingMode.Addition, AxisToSet.XZ, 2f, true, false, true)]
    public void Position_entries_move_the_chosen_world_axes_in_proportion(SettingMode mode, AxisToSet axis, float m, bool x, bool y, bool z)
    {
        using var rt = new TestRuntime(1080, 2340);
        var (manual, target) = BuildManual(SettingOption.Position, mode, axis, m);
        rt.Step();
        Assert.Equal(0.562f, manual.editorScreenRatio);
        Assert.Equal(0.462f, manual.currentScreenRatio);
        var p = target.Position;
        Assert.Equal(x ? Expected(100, mode, m) : 100, p.X, 3);
        Assert.Equal(y ? Expected(200, mode, m) : 200, p.Y, 3);
        Assert.Equal(z ? Expected(300, mode, m) : 300, p.Z, 3);
    }

    /// <summary>
    /// The expected numbers are written out here, so this test does not depend on Expected being
    /// right: 100 - 17.7936 and 100 + 17.7936.
    /// </summary>
    [Theory]
    [InlineData(SettingMode.Addition, 82.2064f)]
    [InlineData(SettingMode.Subtraction, 117.7936f)]
    public void Position_x_of_100_lands_where_the_ratio_says(SettingMode mode, float expected)
    {
        using var rt = new TestRuntime(1080, 2340);
        var (_, target) = BuildManual(SettingOption.Position, mode, AxisToSet.X);
        rt.Step();
        Assert.Equal(expected, target.Position.X, 3);
    }

    [Fact]
    public void Scale_entries_use_the_same_arithmetic_on_local_scale()
    {
        using var rt = new TestRuntime(1080, 2340);
        var (_, target) = BuildManual(SettingOption.Scale, SettingMode.Addition, AxisToSet.Y);
        rt.Step();
        // Compared without a tolerance, so the component has to round just as Expected does.
        Assert.Equal(new Vector3(100, Expected(200, SettingMode.Addition, 1), 300), target.LocalScale);
    }

    [Fact]
    public void Camera_entry_widens_the_view_on_a_narrower_display()
    {
        using var rt = new TestRuntime(1080, 2340);
        var (_, target) = BuildManual(SettingOption.CameraFoV, SettingMode.Addition, AxisToSet.X);
        rt.Step();
        // The field of view does not follow the Expected formula, which would shrink 60 to about
        // 49.3 on this display; here Addition makes it larger.
        Assert.Equal(61.6667f, target.GetComponent<Lens>()!.FieldOfView, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1081, 1920)] // 0.563021 rounds to 0.563: differs
    public void Equal_rounded_ratios_leave_every_object_untouched(int w, int h)
    {
        using var rt = new TestRuntime(w, h);
        var (manual, target) = BuildManual(SettingOption.Position, SettingMode.Addition, AxisToSet.XYZ);
        rt.Step();
        bool same = manual.editorScreenRatio == manual.currentScreenRatio;
        // Makes sure the two cases really fall on either side: 1080 wide gives 0.562 as in the
        // design, and one pixel more gives 0.563.
        Assert.Equal(w == 1080, same);
        if (same) Assert.Equal(new Vector3(100, 200, 300), target.Position);
        else Assert.NotEqual(100f, target.Position.X);
    }

    [Fact]
    public void Rotation_and_none_entries_adjust_nothing()
    {
        using var rt = new TestRuntime(1080, 2340);
        // The design and display ratios differ here, so position and scale stay put because of the
        // option and not because the ratios are equal.
        var (_, target) = BuildManual(SettingOption.Rotation, SettingMode.Addition, AxisToSet.XYZ);
        rt.Step();
        Assert.Equal(new Vector3(100, 200, 300), target.Position);
        Assert.Equal(new Vector3(100, 200, 300), target.LocalScale);
    }
}
