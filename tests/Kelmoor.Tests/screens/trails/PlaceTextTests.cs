/*
 * Checks the short texts shown about places, namely distances formatted for a given culture, and
 * progress and arrival lines taken from the language tables.
 */
using System.Globalization;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.UI;

namespace Kelmoor.Tests.Trails;

public class PlaceTextTests
{
    /// <summary>
    /// Below 100 m the value is rounded to whole metres, above that to tens: 123 gives 120.
    /// Rounding comes before the choice of unit, so 994 stays at 990 m while 996 reaches 1000 and
    /// reads 1.0 km. An unknown distance (NaN) gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0, "en-IE", "0 m")]
    [InlineData(8.4, "en-IE", "8 m")]
    [InlineData(99.4, "en-IE", "99 m")]
    [InlineData(99.6, "en-IE", "100 m")]
    [InlineData(123, "en-IE", "120 m")]
    [InlineData(994, "en-IE", "990 m")]
    [InlineData(996, "en-IE", "1.0 km")]
    [InlineData(1260, "en-IE", "1.3 km")]
    [InlineData(1260, "de-DE", "1,3 km")]
    [InlineData(12345, "pl-PL", "12,3 km")]
    [InlineData(double.NaN, "en-IE", "")]
    public void Distances_are_metres_below_a_kilometre_and_kilometres_with_one_decimal_above(double metres, string culture, string expected) =>
        Assert.Equal(expected, StopDistance.Format(metres, CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData(0, "3 of 8 visited", "You are at The Heron")]
    [InlineData(2, "3 von 8 besucht", "Sie sind hier: The Heron")]
    [InlineData(5, "Odwiedzono 3 z 8", "Jesteś tutaj: The Heron")]
    public void Progress_and_arrival_texts_follow_the_selected_language(int language, string progress, string arrival)
    {
        using var rt = new TestRuntime();
        var (locales, tables) = UITextTables.Load();
        // The tables must be loaded before a locale is selected by its index.
        Localization.Initialize(locales, tables);
        Localization.SelectLocale(language);

        Assert.Equal(progress, SculptureTrail.ProgressText(3, 8));
        Assert.Equal(arrival, ArrivalWatch.ArrivalText("The Heron"));
    }
}
