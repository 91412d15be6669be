/*
 * Pins down what the static helpers return and when they run: date parsing, range mapping, alpha
 * replacement and delayed calls. The date and delay tests open a TestRuntime first, which supplies
 * the log that DateConvert writes to and the clock that Execute waits on. Map and WithAlpha are
 * called without one, as plain calculations.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.UIKit;

public class HelperTests
{
    /// <summary>
    /// With dashes the day is read before the month, with slashes the month comes first:
    /// "01-02-2021" is 1 February, "03/04/2021" is 4 March. Swapping two formats in DateConvert
    /// would change such ambiguous dates without any exception, so these rows guard the order.
    /// </summary>
    [Theory]
    [InlineData("2021-05-06", 2021, 6, 5, 0, 0, 0)] // day-first ISO-like form is tried before month-first
    [InlineData("2021-05-13", 2021, 5, 13, 0, 0, 0)] // month 13 fails, falls through
    [InlineData("03/04/2021", 2021, 3, 4, 0, 0, 0)] // month-first before day-first
    [InlineData("13/04/2021", 2021, 4, 13, 0, 0, 0)]
    [InlineData("2021/12/31", 2021, 12, 31, 0, 0, 0)]
    [InlineData("12/25/202110:30:00", 2021, 12, 25, 10, 30, 0)] // time glued to the date
    [InlineData("25-12-2021", 2021, 12, 25, 0, 0, 0)]
    [InlineData("12-25-2021", 2021, 12, 25, 0, 0, 0)] // day 25 fails dd-MM, month-first reads it
    [InlineData("01-02-2021", 2021, 2, 1, 0, 0, 0)]
    public void DateConvert_takes_the_first_format_that_matches(string text, int y, int m, int d, int h, int min, int s)
    {
        using var rt = new TestRuntime();
        Assert.Equal(new DateTime(y, m, d, h, min, s), Helper.DateConvert(text));
    }

    [Theory]
    [InlineData("12/25/2021 10:30:00")] // a space between date and time fits no format
    [InlineData("2021-13-13")]
    [InlineData("yesterday")]
    [InlineData("")]
    public void DateConvert_of_an_unknown_form_throws_to_the_caller(string text)
    {
        using var rt = new TestRuntime();
        Assert.Throws<FormatException>(() => Helper.DateConvert(text));
    }

    [Fact]
    public void DateConvert_logs_the_converted_value_at_error_level()
    {
        using var rt = new TestRuntime();
        rt.CaptureLog();
        var value = Helper.DateConvert("2021/01/02");
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message == "Converted Date : " + value);
    }

    /// <summary>
    /// The value's share of the source range is limited to 0..1 and then applied to the target
    /// range. For the reversed range 10 to 0, 2.5 gives (2.5 - 10) / (0 - 10) = 0.75. Source 5 to 5
    /// would divide by zero, so the first target, 2, comes back for 123 and -7 alike.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 1, 12, 1)]
    [InlineData(0, 10, 0, 1, -3, 0)]
    [InlineData(0, 10, 0, 1, 2.5f, 0.25f)]
    [InlineData(5, 5, 2, 9, 123, 2)]
    [InlineData(5, 5, 2, 9, -7, 2)]
    [InlineData(2, 2, 5, 9, 0.3f, 5)]
    [InlineData(0, 1, 0, 100, 0.999f, 99.9f)]
    [InlineData(10, 0, 0, 1, 2.5f, 0.75f)] // a reversed source range still maps linearly
    [InlineData(0, 1, 100, 0, 0.25f, 75)]
    public void Map_is_linear_clamped_and_gives_target1_for_an_empty_range(float c1, float c2, float t1, float t2, float v, float expected)
    {
        Assert.Equal(expected, Helper.Map(c1, c2, t1, t2, v), 4);
    }

    [Fact]
    public void WithAlpha_replaces_only_the_alpha()
    {
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.9f), Helper.WithAlpha(c, 0.9f));
    }

    [Fact]
    public void Execute_runs_after_the_delay_and_not_at_all_when_its_component_goes()
    {
        using var rt = new TestRuntime();
        var a = new Node("a").AddComponent<Box>();
        var b = new Node("b").AddComponent<Box>();
        int ranA = 0, ranB = 0;
        Helper.Execute(a, () => ranA++, 0.5f);
        Helper.Execute(b, () => ranB++, 0.5f);
        rt.Advance(0.45f);
        Assert.Equal(0, ranA);
        // Destroyed at 0.45 s, with its call still due at 0.5 s; the clock then passes to 0.55 s,
        // where only the surviving component's action may have run.
        b.Node.Destroy();
        rt.Advance(0.1f);
        Assert.Equal(1, ranA);
        Assert.Equal(0, ranB);
    }
}
