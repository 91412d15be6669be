using System.Globalization;

namespace Kelmoor.Bench;

/// <summary>The goals a benchmark run is held to: each figure is printed with its goal beside it, and a run that misses any
/// goal exits non-zero (3), so a script or a person running it cannot take a miss for a pass.</summary>
/// <remarks>One benchmark runs per process, so the verdict is the process's.</remarks>
internal static class Goals
{
    /// <summary>Frame p99 goals: half the 60 Hz budget at 1080x1920, and the aim of 4.2 ms at 540x960.</summary>
    public static double FrameP99(int width) => width >= 1080 ? 8.0 : 4.2;

    public const int MissedExitCode = 3;

    private static readonly List<string> Missed = new();
    private static int _checked;

    /// <summary>Checks <paramref name="value"/> ≤ <paramref name="goal"/>; the text to print beside the figure.</summary>
    public static string AtMost(string what, double value, double goal, string format = "0.00") => Check(what, value, goal, format, value <= goal, "<=");

    /// <summary>Checks <paramref name="value"/> ≥ <paramref name="goal"/>; the text to print beside the figure.</summary>
    public static string AtLeast(string what, double value, double goal, string format = "0.00") => Check(what, value, goal, format, value >= goal, ">=");

    /// <summary>The p99 of frame times (ms) at a window width against its goal.</summary>
    public static string Frames(string what, int width, double p99) => AtMost($"{what} p99 ms", p99, FrameP99(width));

    private static string Check(string what, double value, double goal, string format, bool met, string op)
    {
        _checked++;
        var text = $"goal {op} {goal.ToString(format, CultureInfo.InvariantCulture)}";
        if (met) return text + " met";
        Missed.Add($"{what}: {value.ToString(format, CultureInfo.InvariantCulture)} ({text})");
        return text + " MISSED";
    }

    /// <summary>Prints the verdict and gives the exit code: 0 when every goal was met, <see cref="MissedExitCode"/> otherwise.</summary>
    public static int Verdict(string bench)
    {
        if (Missed.Count == 0)
        {
            Console.WriteLine($"{bench}: all {_checked} goals met");
            return 0;
        }
        Console.WriteLine($"{bench}: {Missed.Count} of {_checked} goals missed: " + string.Join("; ", Missed));
        return MissedExitCode;
    }

    /// <summary>The nearest-rank percentile of a sorted list.</summary>
    public static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * p) - 1, 0, sorted.Count - 1)];
}
