/*
 * Pins down how ContentJson.Map turns server JSON into content records and how a trail gets its
 * kind from its category text. Map matches keys to public fields letter for letter, fills text and
 * list fields so that neither is ever null in the cases shown, and returns null when the text is
 * not a JSON object. Many checks go through reflection, so field names and their order are part of
 * what is tested.
 */
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class ContentJsonTests
{
    // JSON object of a stop, then the field to read and the text it must hold.
    [Theory]
    [InlineData("""{"transparent_video":"https://h/v/a.webm"}""", "transparent_video", "https://h/v/a.webm")]
    [InlineData("""{}""", "transparent_video", "")]
    [InlineData("""{"transparent_video":null}""", "transparent_video", "")]
    [InlineData("""{"num":17}""", "num", "17")]
    [InlineData("""{"num":2.50}""", "num", "2.50")]
    [InlineData("""{"radius":-3e2}""", "radius", "-3e2")]
    [InlineData("""{"pin_id":true}""", "pin_id", "true")]
    [InlineData("""{"pin_id":false}""", "pin_id", "false")]
    [InlineData("""{"tel":{"a":1}}""", "tel", """{"a":1}""")]
    [InlineData("""{"tel":[1,"x"]}""", "tel", """[1,"x"]""")]
    [InlineData("""{"Num":"9","num":"3"}""", "num", "3")]
    [InlineData("""{"name":"x","Name":"Bridge"}""", "Name", "Bridge")]
    [InlineData("""{"email":"\u00e9t\u00e9 \"q\""}""", "email", "été \"q\"")]
    [InlineData("""{"extra":"ignored","website":"w"}""", "website", "w")]
    public void Text_fields_map_by_exact_key_and_any_scalar_is_kept_as_its_json_text(string json, string field, string expected)
    {
        // Strings are unescaped, while other values keep their JSON spelling: 2.50 stays "2.50"
        // and is not shortened to 2.5. Missing and null both give an empty string.
        var poi = ContentJson.Map<Poi>(json)!;
        Assert.Equal(expected, (string)typeof(Poi).GetField(field)!.GetValue(poi)!);
    }

    [Theory]
    [InlineData("""{}""", 0)]
    [InlineData("""{"poi_images":null}""", 0)]
    [InlineData("""{"poi_images":"none"}""", 0)]
    [InlineData("""{"poi_images":{"num":"1"}}""", 0)]
    [InlineData("""{"poi_images":[]}""", 0)]
    [InlineData("""{"poi_images":[{"num":"1","images":"a"},{"num":"2"}]}""", 2)]
    [InlineData("""{"poi_images":[null,3,"x",{"num":"1"}]}""", 1)]
    public void A_list_field_is_never_absent_and_takes_only_objects(string json, int count)
    {
        var poi = ContentJson.Map<Poi>(json)!;
        Assert.NotNull(poi.poi_images);
        // Anything but an array gives an empty list, even a single object. In the last row null, 3
        // and "x" are passed over, which leaves one image.
        Assert.Equal(count, poi.poi_images.Count);
        Assert.NotNull(poi.questions);
        // The second image of the two-image row has no images key, so nested records must get
        // empty text as well.
        Assert.All(poi.poi_images, i => Assert.NotNull(i.images));
    }

    [Fact]
    public void Nested_quiz_and_the_odd_keys_are_read_letter_for_letter()
    {
        var poi = ContentJson.Map<Poi>("""
            {"num":"4","questions":[{"poi_id":"4","question":"Q?","answers":[{"num":"1","answer":"A","is_correct":"1"},{"num":"2","answer":"B","is_correct":0}]}]}
            """)!;
        var answers = poi.questions.Single().answers;
        // One answer holds the string "1" and the other the number 0; both arrive as text, so
        // callers compare with "1" or "0".
        Assert.Equal(new[] { "1", "0" }, answers.Select(a => a.is_correct));
        // The record reads vieo_url and logitude exactly as spelled. The usual spellings are given
        // other values here, so falling back to them would be noticed.
        var ev = ContentJson.Map<SculptureEvent>("""{"vieo_url":"v.mp4","logitude":"-6.2","longitude":"9","video_url":"x"}""")!;
        Assert.Equal("v.mp4", ev.vieo_url);
        Assert.Equal("-6.2", ev.logitude);
        // Map gives null for an array or for text that is no JSON instead of throwing, so callers
        // have to check its result.
        Assert.Null(ContentJson.Map<Poi>("[1,2]"));
        Assert.Null(ContentJson.Map<Poi>("not json"));
    }

    [Fact]
    public void Every_text_field_of_every_record_starts_empty_and_no_list_is_absent()
    {
        foreach (var t in new[] { typeof(Menu), typeof(WalkThrough), typeof(Trail), typeof(Trail_Cat), typeof(Poi), typeof(LocalLink), typeof(SculptureEvent),
                     typeof(SculptureEvent_Cat), typeof(VillageDiscount), typeof(AboutUs), typeof(Quiz), typeof(Questions), typeof(Answer), typeof(PoiImage),
                     typeof(MultiImage), typeof(ShareWithOther), typeof(MultiLanguage) })
        {
            // The record type is known only at run time, so the generic Map is built by
            // reflection. A new record class is covered only once it is added to the list above.
            var r = typeof(ContentJson).GetMethod(nameof(ContentJson.Map))!.MakeGenericMethod(t).Invoke(null, new object[] { "{}" })!;
            foreach (var f in t.GetFields())
            {
                if (f.FieldType == typeof(string)) Assert.Equal("", f.GetValue(r));
                else if (f.FieldType.IsGenericType) Assert.NotNull(f.GetValue(r));
            }
        }
    }

    [Fact]
    public void Fields_keep_the_declared_order()
    {
        // The names are joined into one string, so adding, renaming or moving a public field fails
        // here and the expected text has to change with it.
        Assert.Equal("num category_id category_name location_id title sub_title summary description cover_image video_360_url estimated_duration topic_id user_id texture2D type",
            string.Join(" ", typeof(Trail).GetFields().Select(f => f.Name)));
        Assert.Equal("num name category_id short_desc description main_image audio_url vieo_url video_360_url video_360_image start_date end_date address latitude logitude tel email booking_url texture2D multiple_images",
            string.Join(" ", typeof(SculptureEvent).GetFields().Select(f => f.Name)));
        Assert.Equal("walkThroughs menuList trails trailPois sculptureEvents villageDiscounts multiLanguages shareWithOther AboutUs AboutThisApp localLinks",
            string.Join(" ", typeof(ApiData).GetFields().Select(f => f.Name)));
    }

    [Theory]
    [InlineData("Physical", TRAIL_TYPE.Physical, false)]
    [InlineData("Informational", TRAIL_TYPE.Informational, false)]
    [InlineData("Image360Url", TRAIL_TYPE.Image360Url, false)]
    [InlineData("2", TRAIL_TYPE.Informational, false)]
    [InlineData("0", TRAIL_TYPE.NONE, false)]
    [InlineData("physical", TRAIL_TYPE.NONE, true)]
    [InlineData(" Physical", TRAIL_TYPE.NONE, true)]
    [InlineData("7", TRAIL_TYPE.NONE, true)]
    [InlineData("+1", TRAIL_TYPE.NONE, true)]
    [InlineData("Physical,Informational", TRAIL_TYPE.NONE, true)]
    [InlineData("", TRAIL_TYPE.NONE, true)]
    public void Trail_kind_comes_from_the_exact_member_name_or_its_digits(string category, TRAIL_TYPE expected, bool logsMismatch)
    {
        using var rt = new TestRuntime().CaptureLog();
        // The kind starts as Physical so that the NONE rows prove Parse overwrites it instead of
        // leaving it alone.
        var trail = new Trail { category_name = category, type = TRAIL_TYPE.Physical };
        trail.Parse();
        // Plain Enum.TryParse would not do: it accepts " Physical", "+1", "7" and the comma list,
        // all of which must end as NONE here.
        Assert.Equal(expected, trail.type);
        // The log line is what separates a category of "0", a valid NONE, from text that was not
        // recognised.
        Assert.Equal(logsMismatch, rt.Logs.Any(l => l.Message == "type mismatch in api and code types for trails"));
    }
}
