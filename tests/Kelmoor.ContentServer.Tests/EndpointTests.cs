/*
 * Sends real HTTP requests to the server of the shared fixture and checks what the app would
 * receive. Endpoints supplies the path, language and record name for the main test, and
 * AssertShape compares each record with the key lists in Keys, going down into nested lists.
 * Collect gathers address-like strings for the media test. The remaining tests cover the choice of
 * language and the failed envelope; they only read, so their order does not matter.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer.Tests;

/// <summary>
/// The name has to match the collection that defines the fixture, or xUnit cannot fill the
/// constructor parameter.
/// </summary>
[Collection("server")]
public sealed class EndpointTests(ServerFixture server)
{
    // The keys the app's record classes read, written out here on their own so a slip in the server shows.
    private static readonly Dictionary<string, string[]> Keys = new()
    {
        ["Menu"] = ["num", "title"],
        ["WalkThrough"] = ["num", "title", "description", "image"],
        ["Trail"] = ["num", "category_id", "category_name", "location_id", "title", "sub_title", "summary", "description",
            "cover_image", "video_360_url", "estimated_duration", "topic_id", "user_id"],
        ["Cat"] = ["num", "title"],
        ["Poi"] = ["num", "user_id", "Name", "sub_title", "short_desc", "description", "thumbnail", "place_address",
            "audio_file", "standard_video_file_url", "standard_video_stream_url", "image_360_url", "image_360_file",
            "video_360_url", "video_360_file", "transparent_video", "latitude", "longitude", "booking_url", "radius",
            "n_message", "tel", "email", "website", "pin_id", "intro_id", "poi_images", "questions"],
        ["LocalLink"] = ["num", "lang_id", "title", "sub_title", "summary", "description", "cover_image", "address", "tel",
            "email", "website", "user_id", "multiple_images"],
        ["SculptureEvent"] = ["num", "name", "category_id", "short_desc", "description", "main_image", "audio_url",
            "vieo_url", "video_360_url", "video_360_image", "start_date", "end_date", "address", "latitude", "logitude",
            "tel", "email", "booking_url", "multiple_images"],
        ["VillageDiscount"] = ["num", "business_name", "short_description", "full_description", "image", "address",
            "latitude", "longitude", "tel", "email", "end_date"],
        ["MultiLanguage"] = ["num", "name", "isocode", "icon", "status"],
        ["Questions"] = ["poi_id", "question", "type", "answers"],
        ["Answer"] = ["num", "question_id", "answer", "is_correct"],
        ["PoiImage"] = ["num", "poi_id", "images"],
        ["MultiImage"] = ["num", "lang_id", "event_id", "image"],
        ["ShareWithOther"] = ["share_text", "share_link"],
    };

    /// <summary>
    /// Gives the record name for the entries of a nested list, by its key. The key multiple_images
    /// is absent because its entries differ by the record that holds it; AssertShape decides that
    /// case.
    /// </summary>
    private static readonly Dictionary<string, string> Nested = new()
    {
        ["poi_images"] = "PoiImage", ["questions"] = "Questions", ["answers"] = "Answer",
    };

    /// <summary>
    /// Crosses 13 paths with 6 languages, which gives 78 test cases. The record is a name from
    /// Keys, or "text" for an answer whose data is a single string.
    /// </summary>
    public static TheoryData<string, string, string> Endpoints()
    {
        var rows = new (string Path, string Record)[]
        {
            ("menu.php", "Menu"), ("loadingscreen.php", "WalkThrough"), ("trails.php", "Trail"), ("pois.php", "Poi"),
            ("events_list.php", "SculptureEvent"), ("village_discounts.php", "VillageDiscount"),
            ("local_links.php", "LocalLink"), ("language.php", "MultiLanguage"), ("trail_cat.php", "Cat"),
            ("event_cat.php", "Cat"), ("master.php?api=about_us", "text"), ("master.php?api=about_app", "text"),
            ("master.php?api=share_text", "ShareWithOther"),
        };
        var data = new TheoryData<string, string, string>();
        foreach (var (path, record) in rows)
            foreach (var lang in new[] { "1", "2", "3", "4", "5", "6" })
                data.Add(path, lang, record);
        return data;
    }

    [Theory]
    [MemberData(nameof(Endpoints))]
    public async Task Every_endpoint_answers_a_success_envelope_with_exactly_the_record_keys(string path, string lang, string record)
    {
        // The master.php paths already carry a query, so the language joins with "&", as in
        // master.php?api=about_us&lang_id=3; the others start one with "?".
        var separator = path.Contains('?') ? "&" : "?";
        using var response = await server.Client.GetAsync($"{server.Host.BaseURL}{path}{separator}lang_id={lang}");
        Assert.Equal(200, (int)response.StatusCode);
        // MediaType leaves out parameters such as the charset, so those may vary.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var envelope = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();

        Assert.Equal("success", envelope["status"]!.GetValue<string>());
        Assert.Equal(JsonValueKind.String, envelope["message"]!.GetValueKind());
        var data = envelope["data"];
        switch (record)
        {
            case "text":
                // Blank text fails too, so both about texts must have content in each language.
                Assert.False(string.IsNullOrWhiteSpace(data!.GetValue<string>()));
                break;
            case "ShareWithOther":
                AssertShape(data, record, $"{path} {lang}");
                Assert.NotEqual("", data!["share_text"]!.GetValue<string>());
                // The link leads outside the server and must be a complete https address.
                Assert.StartsWith("https://", data["share_link"]!.GetValue<string>());
                break;
            default:
                var list = Assert.IsType<JsonArray>(data);
                // An empty list would skip the loop below and pass without one record being
                // checked.
                Assert.NotEmpty(list);
                foreach (var item in list)
                    AssertShape(item, record, $"{path} {lang}");
                break;
        }
    }

    [Fact]
    public async Task Every_media_address_is_an_address_on_the_server()
    {
        var addresses = new List<string>();
        foreach (var path in new[] { "loadingscreen.php", "trails.php", "pois.php", "events_list.php",
                     "village_discounts.php", "local_links.php", "language.php" })
        {
            // Two languages are enough to see common and language-specific addresses; 4 is Irish,
            // whose narration is expected by name below.
            foreach (var lang in new[] { "1", "4" })
                Collect(await server.GetEnvelopeAsync($"{path}?lang_id={lang}"), addresses);
        }

        // A list and not a set, so an address sent for both languages counts twice. The minimum
        // shows that Collect really found the records' addresses.
        Assert.True(addresses.Count > 150, $"only {addresses.Count} addresses");
        // The content files hold paths such as /media/flags/flag-pl.png; none may reach the app
        // without the server's origin in front.
        Assert.All(addresses, a => Assert.DoesNotMatch("^/(media|web)/", a));
        // Leaves out links to other sites, such as websites and booking pages, which do not carry
        // the origin.
        var local = addresses.Where(a => a.Contains("/media/") || a.Contains("/web/")).ToList();
        Assert.NotEmpty(local);
        Assert.All(local, a => Assert.Matches($"^{server.Host.Origin}/(media|web)/", a));
        Assert.Contains(server.Host.Origin + "/media/audio/ga/heron-ga.mp3", local);
        Assert.Contains(server.Host.Origin + "/media/flags/flag-pl.png", local);
    }

    /// <summary>
    /// Covers no parameter, an empty one, an unknown number and a word. The last case asks for
    /// English itself and shows that the expected title is the regular English one.
    /// </summary>
    [Theory]
    [InlineData("menu.php")]
    [InlineData("menu.php?lang_id=")]
    [InlineData("menu.php?lang_id=99")]
    [InlineData("menu.php?lang_id=abc")]
    [InlineData("menu.php?lang_id=1")]
    public async Task A_missing_or_unknown_language_is_answered_in_English(string pathAndQuery)
    {
        var reply = await server.GetEnvelopeAsync(pathAndQuery);
        Assert.Equal("Digital trails", reply["data"]![0]!["title"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("pois.php", "short_desc")]
    [InlineData("menu.php", "title")]
    [InlineData("events_list.php", "description")]
    [InlineData("local_links.php", "title")]
    public async Task Each_language_answers_in_its_own_words(string path, string key)
    {
        // Takes the same field of the first record in each language. A language that fell back to
        // English would repeat a text and bring the distinct count below six.
        var texts = new List<string>();
        for (var lang = 1; lang <= 6; lang++)
            texts.Add((await server.GetEnvelopeAsync($"{path}?lang_id={lang}"))["data"]![0]![key]!.GetValue<string>());
        // The chosen fields must differ between all languages, so a word that two languages share
        // would fail here as well.
        Assert.Equal(6, texts.Distinct().Count());
    }

    [Theory]
    [InlineData("nothing.php", 404)]
    [InlineData("master.php?api=secret&lang_id=1", 404)]
    [InlineData("master.php", 404)]
    public async Task Unknown_requests_get_a_failed_envelope(string pathAndQuery, int status)
    {
        // GetAsync does not throw on a 404, so the status and the JSON body can both be checked.
        using var response = await server.Client.GetAsync(server.Host.BaseURL + pathAndQuery);
        Assert.Equal(status, (int)response.StatusCode);
        var envelope = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        // Errors use the same envelope as successes, so a client can read status before it looks
        // at data.
        Assert.Equal("failed", envelope["status"]!.GetValue<string>());
    }

    /// <summary>
    /// Checks one record and, through recursion, its nested records: a Poi leads to its Questions
    /// and these to each Answer. The where text only tells which request a failure came from.
    /// </summary>
    private static void AssertShape(JsonNode? node, string record, string where)
    {
        var item = Assert.IsType<JsonObject>(node);
        // Compares in sequence, so a missing key, an additional key and a changed order all fail.
        Assert.Equal(Keys[record], item.Select(p => p.Key).ToArray());
        foreach (var (key, value) in item)
        {
            if (key == "multiple_images")
            {
                // The same key holds two shapes: images of a LocalLink have the keys of PoiImage,
                // those of a SculptureEvent the keys of MultiImage.
                foreach (var image in Assert.IsType<JsonArray>(value))
                    AssertShape(image, record == "LocalLink" ? "PoiImage" : "MultiImage", where);
            }
            else if (Nested.TryGetValue(key, out var element))
            {
                foreach (var child in Assert.IsType<JsonArray>(value))
                    AssertShape(child, element, where);
            }
            else
            {
                // Everything that is not a nested list must be a JSON string, even ids and
                // coordinates. Numbers and null fail; an empty string passes.
                Assert.True(value?.GetValueKind() == JsonValueKind.String, $"{where}: {record}.{key} is {value?.ToJsonString()}");
            }
        }
    }

    private static void Collect(JsonNode? node, List<string> strings)
    {
        switch (node)
        {
            case JsonObject o:
                // Skips the envelope's own fields. The check applies at each depth, so the status
                // of a language record is passed over too.
                foreach (var (key, value) in o)
                    if (key is not ("status" or "message"))
                        Collect(value, strings);
                break;
            case JsonArray a:
                foreach (var value in a)
                    Collect(value, strings);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                // Picks by form, not by key, so an address in an unexpected field is found as
                // well. Paths starting with "/" are kept on purpose, for the caller to detect
                // addresses without an origin.
                if (text.StartsWith('/') || text.StartsWith("http"))
                    strings.Add(text);
                break;
        }
    }
}
