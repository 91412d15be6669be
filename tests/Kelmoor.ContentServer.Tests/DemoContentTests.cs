/*
 * Checks the real demo content in two ways. Most tests read the merged records from the shared
 * Store through Records, List and S, while the translation test reads the raw JSON files, because
 * the store fills gaps with English and would hide a missing text. Strip, Compare and CollectMedia
 * walk the JSON trees recursively for these tests. Store is shared by the whole class, so tests
 * must not change the nodes it returns.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer.Tests;

/// <summary>The demo content itself: the same records in every language, and values the app can read.</summary>
public sealed class DemoContentTests
{
    /// <summary>
    /// Must stay above Store, since static fields are initialised in textual order and Store loads
    /// from this path.
    /// </summary>
    private static readonly string ContentRoot = Path.Combine(DemoFolder.Find() ?? throw new DirectoryNotFoundException("demo/"), "content");
    /// <summary>
    /// Loaded once for the class. If the content is refused, the type initialiser throws and all
    /// tests here fail, not just one.
    /// </summary>
    private static readonly ContentStore Store = ContentStore.Load(ContentRoot);

    // The date forms the app's parser accepts, in its order.
    private static readonly string[] DateForms =
        ["yyyy/MM/dd", "MM/dd/yyyy", "dd/MM/yyyy", "MM/dd/yyyyHH:mm:ss", "dd-MM-yyyy", "MM-dd-yyyy", "yyyy-dd-MM", "yyyy-MM-dd"];

    // Texts a language writes itself; everything else must be equal in every language.
    private static readonly HashSet<string> TextKeys =
    [
        "title", "sub_title", "summary", "description", "Name", "short_desc", "place_address", "n_message", "name",
        "address", "business_name", "short_description", "full_description", "question", "answer", "share_text",
        "lang_id", "audio_file", "audio_url",
    ];

    /// <summary>
    /// Keys whose value is a media address, spelt as in the records, "vieo_url" included. Keys such
    /// as image_360_url and video_360_url are left out, so CollectMedia passes over their values.
    /// </summary>
    private static readonly string[] MediaKeys =
    [
        "image", "cover_image", "thumbnail", "audio_file", "standard_video_file_url", "image_360_file", "video_360_file",
        "transparent_video", "images", "main_image", "audio_url", "vieo_url", "video_360_image", "icon",
    ];

    private static IEnumerable<ContentLanguage> Languages => Store.Languages;

    private static JsonArray List(string file, ContentLanguage language) => Store.Data(file, language)!.AsArray();

    private static IEnumerable<JsonObject> Records(string file, ContentLanguage language) => List(file, language).OfType<JsonObject>();

    /// <summary>
    /// Throws if the key is absent or its value is not a string, so each use also checks that the
    /// field exists.
    /// </summary>
    private static string S(JsonNode? node, string key) => node![key]!.GetValue<string>();

    [Fact]
    public void The_language_list_follows_the_apps_language_order()
    {
        var languages = Records("language", Store.English).ToList();
        // The position is fixed as well as the content: number 3 has to be German in all three
        // lists, and the flag name follows from the isocode.
        Assert.Equal(["1", "2", "3", "4", "5", "6"], languages.Select(l => S(l, "num")));
        Assert.Equal(["English", "Spanish", "German", "Irish", "Italian", "Polish"], languages.Select(l => S(l, "name")));
        Assert.Equal(["en", "es", "de", "ga", "it", "pl"], languages.Select(l => S(l, "isocode")));
        Assert.All(languages, l => Assert.Equal($"/media/flags/flag-{S(l, "isocode")}.png", S(l, "icon")));
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("loadingscreen")]
    [InlineData("trails")]
    [InlineData("pois")]
    [InlineData("events_list")]
    [InlineData("village_discounts")]
    [InlineData("local_links")]
    [InlineData("trail_cat")]
    [InlineData("event_cat")]
    public void Every_language_has_the_same_records_with_the_same_ids_places_and_media(string file)
    {
        // The stripped lists are compared as JSON text, so a different record order fails as well
        // as a different id, coordinate or picture. Because of this, several tests below need to
        // look at the English records only.
        var english = Strip(List(file, Store.English), Store.English);
        foreach (var language in Languages)
            Assert.Equal(english, Strip(List(file, language), language));
    }

    [Fact]
    public void Narration_lives_under_the_language_and_names_it()
    {
        // Strip drops audio_file and audio_url because they differ by language, so this test
        // covers them instead.
        foreach (var language in Languages)
        {
            // Stops and events without narration have an empty address and are dropped before
            // counting.
            var narrations = Records("pois", language).Select(p => S(p, "audio_file"))
                .Concat(Records("events_list", language).Select(e => S(e, "audio_url")))
                .Where(a => a.Length > 0).ToList();
            Assert.Equal(13, narrations.Count);
            // The code appears in both folder and file name, as in /media/audio/ga/heron-ga.mp3.
            // The suffix keeps the names distinct when the folder is not part of the cache name.
            Assert.All(narrations, a => Assert.Matches($"^/media/audio/{language.IsoCode}/[a-z0-9-]+-{language.IsoCode}\\.mp3$", a));
        }
    }

    [Fact]
    public void The_trails_are_a_walking_trail_an_informational_trail_and_a_web_trail_with_their_stops()
    {
        var trails = Records("trails", Store.English).ToList();
        var stops = Records("pois", Store.English).ToList();
        // Fixes the order of the trails, on which the indexes passed to StopsOf below depend.
        Assert.Equal(["Physical", "Informational", "Image360Url"], trails.Select(t => S(t, "category_name")));
        // No stop may point to a trail that does not exist. With the counts below, this makes 8 +
        // 4 + 0 = 12 stops.
        Assert.All(stops, s => Assert.Contains(trails, t => S(t, "num") == S(s, "intro_id")));
        int StopsOf(int i) => stops.Count(s => S(s, "intro_id") == S(trails[i], "num"));
        Assert.Equal(8, StopsOf(0));
        Assert.Equal(4, StopsOf(1));
        Assert.Equal(0, StopsOf(2));
        Assert.StartsWith("/web/", S(trails[2], "video_360_url"));
        // Stop numbers must be unique across all trails, not only within one.
        Assert.Equal(stops.Count, stops.Select(s => S(s, "num")).Distinct().Count());
    }

    [Fact]
    public void Every_coordinate_is_a_decimal_number_near_the_town()
    {
        // Events spell the key "logitude", so they need their own projection.
        var points = Records("pois", Store.English).Select(p => (S(p, "latitude"), S(p, "longitude")))
            .Concat(Records("events_list", Store.English).Select(e => (S(e, "latitude"), S(e, "logitude"))))
            .Concat(Records("village_discounts", Store.English).Select(d => (S(d, "latitude"), S(d, "longitude"))))
            .ToList();
        // Stops, events and discounts in that order. The exact count keeps the loop from passing
        // on an empty or shortened list.
        Assert.Equal(12 + 5 + 4, points.Count);
        foreach (var (lat, lon) in points)
        {
            // The invariant culture makes the point the decimal sign, whatever the machine's
            // settings; "53,1" must not depend on them.
            Assert.True(float.TryParse(lat, NumberStyles.Float, CultureInfo.InvariantCulture, out var latitude), lat);
            Assert.True(float.TryParse(lon, NumberStyles.Float, CultureInfo.InvariantCulture, out var longitude), lon);
            // Both bounds are inclusive. Swapped latitude and longitude fail here too, because the
            // two ranges do not overlap.
            Assert.InRange(latitude, 53.05f, 53.15f);
            Assert.InRange(longitude, -7.95f, -7.80f);
        }
    }

    [Fact]
    public void Every_date_reads_in_exactly_one_way_of_the_accepted_forms()
    {
        var dates = Records("events_list", Store.English).SelectMany(e => new[] { S(e, "start_date"), S(e, "end_date") })
            .Concat(Records("village_discounts", Store.English).Select(d => S(d, "end_date")))
            .Where(d => d.Length > 0).ToList();
        // Five events with two dates each and four discounts with one make 14, so an empty date,
        // filtered out above, also shows up as a wrong count.
        Assert.Equal(14, dates.Count);
        var forms = new HashSet<string>();
        foreach (var date in dates)
        {
            // Tries each form on its own and keeps those that fit the whole text.
            var readings = DateForms
                .Select(f => (Form: f, Ok: DateTime.TryParseExact(date, f, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.None, out var d), Date: d))
                .Where(r => r.Ok).ToList();
            Assert.True(readings.Count > 0, $"{date} reads in none of the forms");
            // Several forms may match if they give the same day: 05/05/2030 passes as month-first
            // and day-first. 05/06/2030 fails, being 6 May in one form and 5 June in the other,
            // while 25/12/2030 fits only the day-first form.
            Assert.True(readings.Select(r => r.Date).Distinct().Count() == 1, $"{date} reads as several dates");
            // Counts the first matching form in the order of DateForms, so a date such as
            // 05/05/2030 adds only the month-first one.
            forms.Add(readings[0].Form);
        }
        // At least six of the eight forms must occur, so the demo exercises most of the parser.
        Assert.True(forms.Count >= 6, $"only the forms {string.Join(", ", forms)}");
    }

    [Fact]
    public void Every_quiz_question_has_exactly_one_correct_answer()
    {
        foreach (var language in Languages)
        {
            var stops = Records("pois", language).ToList();
            // At least ten stops need two or more questions; the others may have fewer.
            Assert.True(stops.Count(s => s["questions"]!.AsArray().Count >= 2) >= 10);
            foreach (var question in stops.SelectMany(s => s["questions"]!.AsArray()))
            {
                var answers = question!["answers"]!.AsArray();
                Assert.NotEqual("", S(question, "question"));
                Assert.InRange(answers.Count, 2, 4);
                Assert.Single(answers, a => S(a, "is_correct") == "1");
                // Needed beside the check above, which would accept a wrong answer marked with
                // something other than "0".
                Assert.All(answers, a => Assert.Contains(S(a, "is_correct"), new[] { "0", "1" }));
                Assert.All(answers, a => Assert.NotEqual("", S(a, "answer")));
            }
        }
    }

    [Fact]
    public void No_two_media_files_share_a_cache_name_and_each_lives_in_its_folder()
    {
        // A set over all languages, so a picture used by several records or languages counts once
        // and only different addresses can clash.
        var addresses = new HashSet<string>();
        foreach (var language in Languages)
            foreach (var file in new[] { "loadingscreen", "trails", "pois", "events_list", "village_discounts", "local_links", "language" })
                foreach (var record in Records(file, language))
                    CollectMedia(record, addresses);

        // Ties each folder to one file extension and allows lower-case names only, with digits and
        // hyphens.
        Assert.All(addresses, a => Assert.Matches(
            @"^/media/(images/[a-z0-9-]+\.jpg|flags/flag-[a-z]{2}\.png|audio/[a-z]{2}/[a-z0-9-]+\.mp3|video/[a-z0-9-]+\.mp4|guide/[a-z0-9-]+\.webm|video360/[a-z0-9-]+\.mp4)$", a));
        // The app caches pictures and narration by file name without extension, videos by name with it.
        var cacheNames = addresses.GroupBy(a => a.Contains("/video") || a.Contains("/guide/")
            ? "v:" + Path.GetFileName(a) : "f:" + Path.GetFileNameWithoutExtension(a));
        // Each group holds the addresses that would share one cache name. For example,
        // /media/images/heron.jpg and /media/audio/en/heron.mp3 both give "f:heron" and would
        // fail, with both addresses in the message.
        Assert.All(cacheNames, g => Assert.True(g.Count() == 1, string.Join(" and ", g)));

        var stops = Records("pois", Store.English).ToList();
        Assert.All(stops, s => Assert.StartsWith("/media/images/", S(s, "thumbnail")));
        // These minimums make sure that the demo shows each kind of media on several stops; adding
        // stops does not break them, removing media can.
        Assert.True(stops.Count(s => s["poi_images"]!.AsArray().Count is >= 2 and <= 4) >= 8);
        Assert.True(stops.Count(s => S(s, "standard_video_file_url").Length > 0) >= 3);
        Assert.True(stops.Count(s => S(s, "transparent_video").Length > 0) >= 3);
        Assert.True(stops.Count(s => S(s, "image_360_file").Length > 0 || S(s, "image_360_url").Length > 0) >= 3);
        Assert.True(stops.Count(s => S(s, "video_360_file").Length > 0) >= 2);
        Assert.All(stops.Where(s => S(s, "image_360_file").Length > 0), s => Assert.Contains("/pano-", S(s, "image_360_file")));
    }

    [Fact]
    public void The_web_trail_page_shows_only_pictures_the_content_names()
    {
        // The page lies beside the content folder, outside what the store loads, so nothing else
        // here would notice a renamed picture in it.
        var page = File.ReadAllText(Path.Combine(ContentRoot, "..", "web", "kelmoor-360.html"));
        var named = new HashSet<string>();
        foreach (var record in Records("pois", Store.English))
            CollectMedia(record, named);
        var shown = System.Text.RegularExpressions.Regex.Matches(page, "/media/[a-z0-9/.-]+").Select(m => m.Value).ToList();
        // Assert.All passes on an empty list, so a page in which the pattern finds nothing has to
        // fail here.
        Assert.NotEmpty(shown);
        Assert.All(shown, p => Assert.Contains(p, named));
    }

    // Proper names and street addresses may stay as in English; every other text is written in the language.
    private static readonly HashSet<string> MayStayEnglish = ["place_address", "address", "business_name"];
    /// <summary>
    /// Only in these longer texts does equality with the English count as untranslated. Short ones
    /// such as title or name may be the same word in both languages, but must still be present.
    /// </summary>
    private static readonly HashSet<string> LongTexts =
        ["description", "short_desc", "summary", "full_description", "short_description", "question", "about_us", "about_app", "share_text"];

    /// <summary>
    /// The language codes double as folder names below the content root. English is the reference
    /// and is not in the list.
    /// </summary>
    public static TheoryData<string> OtherLanguages() => new("es", "de", "ga", "it", "pl");

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Every_English_text_is_written_in_each_other_language(string iso)
    {
        var problems = new List<string>();
        // The English folder decides which files are expected; a file that exists only in the
        // other language is not looked at.
        foreach (var englishFile in Directory.GetFiles(Path.Combine(ContentRoot, "en"), "*.json"))
        {
            var name = Path.GetFileName(englishFile);
            var file = Path.Combine(ContentRoot, iso, name);
            if (!File.Exists(file))
            {
                problems.Add($"{iso}/{name} is missing");
                continue;
            }
            Compare(JsonNode.Parse(File.ReadAllText(englishFile)), JsonNode.Parse(File.ReadAllText(file)), $"{iso}/{name}", problems);
        }
        // Problems are gathered over all files first, so one run lists everything still to be
        // translated.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Walks both trees in step, led by the English one, and adds to problems instead of stopping.
    /// The where text grows with the depth: an untranslated question in stop 7 reads
    /// "de/pois.json[7].questions[0]: question is the English text".
    /// </summary>
    private static void Compare(JsonNode? english, JsonNode? other, string where, List<string> problems)
    {
        switch (english)
        {
            case JsonArray list:
                // Without equal lengths the entries cannot be paired, so this branch is not
                // followed further.
                if (other is not JsonArray otherList || otherList.Count != list.Count)
                {
                    problems.Add($"{where}: expected {list.Count} entries");
                    return;
                }
                for (var i = 0; i < list.Count; i++)
                {
                    // Entries without a num, such as questions, are paired by position alone and
                    // labelled with their index.
                    var num = list[i]?["num"]?.GetValue<string>();
                    if (num is not null && otherList[i]?["num"]?.GetValue<string>() != num)
                        problems.Add($"{where}[{i}]: expected num {num}");
                    Compare(list[i], otherList[i], $"{where}[{num ?? i.ToString()}]", problems);
                }
                break;
            case JsonObject record:
                // Goes through the English keys only, so an additional key in the other language
                // is not reported.
                foreach (var (key, value) in record)
                {
                    // Already compared by the list branch, which knows the position.
                    if (key == "num")
                        continue;
                    // Also null if the other side is not an object, in which case each required
                    // key is reported as missing.
                    var otherValue = (other as JsonObject)?[key];
                    if (otherValue is null)
                    {
                        if (!MayStayEnglish.Contains(key))
                            problems.Add($"{where}: no {key}");
                        continue;
                    }
                    if (value is JsonValue text && text.GetValueKind() == JsonValueKind.String)
                    {
                        var translated = otherValue.GetValue<string>();
                        // A text that is empty in English may be empty here too. Keys that may
                        // stay English are also checked once they are present.
                        if (text.GetValue<string>().Length > 0 && translated.Length == 0)
                            problems.Add($"{where}: {key} is empty");
                        if (LongTexts.Contains(key) && translated == text.GetValue<string>())
                            problems.Add($"{where}: {key} is the English text");
                    }
                    else
                    {
                        // Nested lists and objects, such as questions and their answers, go back
                        // through the switch.
                        Compare(value, otherValue, $"{where}.{key}", problems);
                    }
                }
                break;
        }
    }

    /// <summary>A list with the language's own texts left out, for comparing languages.</summary>
    private static string Strip(JsonArray list, ContentLanguage language)
    {
        // The list belongs to the shared Store, so the keys are removed from a deep copy;
        // otherwise later tests would find their texts gone.
        var copy = list.DeepClone();
        Remove(copy);
        return copy.ToJsonString();

        // Removes text keys at each depth. A question keeps poi_id, type and answers, and each
        // answer keeps its ids and is_correct, so a different correct answer still shows.
        static void Remove(JsonNode? node)
        {
            if (node is JsonObject o)
            {
                // ToList finishes the search before the first removal, because an object must not
                // change while it is being enumerated.
                foreach (var key in o.Select(p => p.Key).Where(TextKeys.Contains).ToList())
                    o.Remove(key);
                foreach (var (_, value) in o)
                    Remove(value);
            }
            else if (node is JsonArray a)
            {
                foreach (var value in a)
                    Remove(value);
            }
        }
    }

    /// <summary>
    /// Adds each non-empty media address below the node to the set, whatever the depth, so pictures
    /// inside poi_images are found as well.
    /// </summary>
    private static void CollectMedia(JsonNode? node, HashSet<string> addresses)
    {
        if (node is JsonObject o)
        {
            foreach (var (key, value) in o)
            {
                // An empty address falls to the other branch, where a plain value is neither
                // object nor array and ends the recursion.
                if (MediaKeys.Contains(key) && value?.GetValueKind() == JsonValueKind.String && value.GetValue<string>().Length > 0)
                    addresses.Add(value.GetValue<string>());
                else
                    CollectMedia(value, addresses);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var value in a)
                CollectMedia(value, addresses);
        }
    }
}
