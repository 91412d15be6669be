using System.Globalization;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>Rules the event, offer and local link screens share: dates, descriptions, contact values and share texts.</summary>
public static class Listings
{
    /// <summary>The platform the share texts name in their closing line.</summary>
    public const string PlatformName = "Linux";

    /// <summary>The culture of the content language: the selected language's ISO code, else the interface locale's, else English.</summary>
    public static CultureInfo ContentCulture()
    {
        var code = ApiHandler.instance is { IsDestroyed: false } loader ? loader.currentLanguage?.isocode : null;
        if (string.IsNullOrWhiteSpace(code)) code = Localization.SelectedLocale?.Code;
        if (string.IsNullOrWhiteSpace(code)) return CultureInfo.GetCultureInfo("en");
        try
        {
            return CultureInfo.GetCultureInfo(code.Trim());
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.GetCultureInfo("en");
        }
    }

    /// <summary>
    /// A server date as day and short month ("16 Jan", "16 Jan." …) in the content language; none for a text of four
    /// characters or fewer, and none, with a warning, for one the shared parser cannot read.
    /// </summary>
    public static string? ShortDate(string date, string what, CultureInfo? culture = null)
    {
        if (date.Length <= 4) return null;
        DateTime value;
        try
        {
            value = Helper.DateConvert(date);
        }
        catch (FormatException)
        {
            Log.Warning("Unreadable date \"" + date + "\" of " + what + ": the date line is left out.");
            return null;
        }
        return value.ToString("dd MMM", culture ?? ContentCulture());
    }

    /// <summary>The server's HTML as rich text: paragraphs become line breaks, strong becomes bold.</summary>
    public static string Description(string html) => StopDetails.Description(html);

    /// <summary>The server writes "NA" (any case) for a missing link.</summary>
    public static bool HasLink(string url) => url.Length > 0 && !url.Equals("na", StringComparison.OrdinalIgnoreCase);

    /// <summary>Both coordinates are numbers: an empty one or one that is not a number gives no place to show.</summary>
    public static bool HasLocation(string latitude, string longitude) => Coordinates.IsPlace(longitude, latitude);

    /// <summary>The event's share text, in the content language: a line per field, the start date in that language's
    /// culture, and a closing sentence.</summary>
    public static string EventShareText(SculptureEvent e) =>
        Localised("Share_Event_Intro") + "\n"
        + Line("Share_Name", e.name)
        + Line("Share_Start_Date", ShareDate(e.start_date, "the event " + e.name))
        + Line("Share_Description", e.short_desc)
        + Line("Share_Address", e.address)
        + Line("Share_Telephone", e.tel)
        + Line("Share_Email", e.email)
        + Line("Share_Web", e.booking_url)
        + string.Format(Localised("Share_Event_Closing"), AppInfo.ProductName, PlatformName);

    /// <summary>The offer's share text; its date line is the last day the offer is valid.</summary>
    public static string DiscountShareText(VillageDiscount d) =>
        Localised("Share_Offer_Intro") + "\n"
        + Line("Share_Name", d.business_name)
        + Line("Share_Last_Valid_Day", ShareDate(d.end_date, "the offer " + d.business_name))
        + Line("Share_Description", d.short_description)
        + Line("Share_Address", d.address)
        + Line("Share_Telephone", d.tel)
        + Line("Share_Email", d.email)
        + string.Format(Localised("Share_Offer_Closing"), AppInfo.ProductName, PlatformName);

    private static string Line(string key, string value) => Localised(key) + " : " + value + "\n";

    /// <summary>A server date written out in the content language's culture ("18 June 2027", "18. Juni 2027"); a text the shared
    /// parser cannot read is passed on as the server sent it.</summary>
    public static string ShareDate(string date, string what)
    {
        if (string.IsNullOrWhiteSpace(date)) return "";
        try
        {
            var culture = UICulture.Of(ContentCulture().TwoLetterISOLanguageName);
            return Helper.DateConvert(date).ToString(culture.DateTimeFormat.LongDatePattern.Replace("dddd, ", "").Replace("dddd ", ""), culture);
        }
        catch (FormatException)
        {
            Log.Warning("Unreadable date \"" + date + "\" of " + what + ": shared as it came.");
            return date;
        }
    }

    /// <summary>Opens the share sheet for a details screen: the app's name as subject, the record's name as title, the text and the share link.</summary>
    public static void OpenShareSheet(string title, string text)
    {
        var share = ApiHandler.instance?.data.shareWithOther;
        var request = new NativeShare().SetSubject(AppInfo.ProductName).SetTitle(title).SetText(text);
        if (!string.IsNullOrEmpty(share?.share_link)) request.SetUrl(share.share_link);
        request.SetCallback(NativeShareHandler.LogShareResult).Share();
    }

    /// <summary>"Valid until 31 Mar" in the interface language.</summary>
    public static string ValidUntil(string date)
    {
        var pattern = Localised("Valid_Until");
        return pattern.Contains("{0}") ? string.Format(pattern, date) : pattern + " " + date;
    }

    /// <summary>
    /// Whether a row's screen is up. A list rebuilt while hidden (a language change announces its content again) waits to
    /// fetch its pictures until it is shown: their progress would otherwise count as files of the language screen's download.
    /// </summary>
    public static bool OnScreen(Component row) => row.Node.GetComponentInParent<UIScreenView>() is not { } view || view.IsCanvasEnabled;

    internal static string Localised(string key) => Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, key) : key;
}
