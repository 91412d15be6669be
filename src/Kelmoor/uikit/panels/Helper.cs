using System.Collections;
using System.Globalization;
using Kelmoor.Platform;

/// <summary>Small shared utilities: delayed actions, colours, mapping, the date parser.</summary>
public static class Helper
{
    /// <summary>Date formats tried in order; the first that matches wins (so "yyyy-dd-MM" beats "yyyy-MM-dd").</summary>
    public static readonly string[] DateFormats =
    {
        "yyyy/MM/dd", "MM/dd/yyyy", "dd/MM/yyyy", "MM/dd/yyyyHH:mm:ss", "dd-MM-yyyy", "MM-dd-yyyy", "yyyy-dd-MM", "yyyy-MM-dd",
    };

    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Runs an action after a delay on a routine of the component; it ends with the component.</summary>
    public static RoutineHandle Execute(Component component, Action action, float time) =>
        component.StartRoutine(Delayed(action, time), nameof(Execute));

    private static IEnumerator Delayed(Action action, float time)
    {
        yield return Wait.Seconds(time);
        action();
    }

    public static Color WithAlpha(Color color, float alpha) => color with { A = alpha };

    /// <summary>Maps a value linearly from one range onto another, clamped to the target range; an empty source range gives target1.</summary>
    public static float Map(float current1, float current2, float target1, float target2, float val)
    {
        float t = current1 == current2 ? 0f : Math.Clamp((val - current1) / (current2 - current1), 0f, 1f);
        return target1 + (target2 - target1) * t;
    }

    /// <summary>Reads the server's date texts; a text that fits no format throws <see cref="FormatException"/>.</summary>
    public static DateTime DateConvert(string _date)
    {
        DateTime value = DateTime.MinValue;
        bool parsed = false;
        // Tried one by one so the order of the list decides, whatever the framework's own search order is.
        foreach (var format in DateFormats)
        {
            if (DateTime.TryParseExact(_date, format, EnUs, DateTimeStyles.None, out value))
            {
                parsed = true;
                break;
            }
        }
        if (!parsed) throw new FormatException($"String '{_date}' was not recognized as a valid DateTime.");
        Log.Error("Converted Date : " + value);
        return value;
    }
}
