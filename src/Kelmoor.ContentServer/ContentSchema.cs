namespace Kelmoor.ContentServer;

/// <summary>The record shapes the app reads: every key of every record, in declaration order.</summary>
public sealed class RecordShape
{
    public RecordShape(string name, string[] keys, IReadOnlyDictionary<string, string>? lists = null)
    {
        Name = name;
        Keys = keys;
        Lists = lists ?? new Dictionary<string, string>();
    }

    /// <summary>Record class name in the app.</summary>
    public string Name { get; }

    /// <summary>Every key of the record, lists included, in declaration order.</summary>
    public IReadOnlyList<string> Keys { get; }

    /// <summary>List keys and the name of their element record.</summary>
    public IReadOnlyDictionary<string, string> Lists { get; }
}

/// <summary>The content API's record shapes and endpoints.</summary>
public static class ContentSchema
{
    public static readonly IReadOnlyDictionary<string, RecordShape> Records = new Dictionary<string, RecordShape>
    {
        ["Menu"] = new("Menu", ["num", "title"]),
        ["WalkThrough"] = new("WalkThrough", ["num", "title", "description", "image"]),
        ["Trail"] = new("Trail", ["num", "category_id", "category_name", "location_id", "title", "sub_title", "summary",
            "description", "cover_image", "video_360_url", "estimated_duration", "topic_id", "user_id"]),
        ["Trail_Cat"] = new("Trail_Cat", ["num", "title"]),
        ["Poi"] = new("Poi", ["num", "user_id", "Name", "sub_title", "short_desc", "description", "thumbnail",
            "place_address", "audio_file", "standard_video_file_url", "standard_video_stream_url", "image_360_url",
            "image_360_file", "video_360_url", "video_360_file", "transparent_video", "latitude", "longitude",
            "booking_url", "radius", "n_message", "tel", "email", "website", "pin_id", "intro_id", "poi_images",
            "questions"],
            new Dictionary<string, string> { ["poi_images"] = "PoiImage", ["questions"] = "Questions" }),
        ["LocalLink"] = new("LocalLink", ["num", "lang_id", "title", "sub_title", "summary", "description",
            "cover_image", "address", "tel", "email", "website", "user_id", "multiple_images"],
            new Dictionary<string, string> { ["multiple_images"] = "PoiImage" }),
        ["SculptureEvent"] = new("SculptureEvent", ["num", "name", "category_id", "short_desc", "description",
            "main_image", "audio_url", "vieo_url", "video_360_url", "video_360_image", "start_date", "end_date",
            "address", "latitude", "logitude", "tel", "email", "booking_url", "multiple_images"],
            new Dictionary<string, string> { ["multiple_images"] = "MultiImage" }),
        ["SculptureEvent_Cat"] = new("SculptureEvent_Cat", ["num", "title"]),
        ["VillageDiscount"] = new("VillageDiscount", ["num", "business_name", "short_description",
            "full_description", "image", "address", "latitude", "longitude", "tel", "email", "end_date"]),
        ["Questions"] = new("Questions", ["poi_id", "question", "type", "answers"],
            new Dictionary<string, string> { ["answers"] = "Answer" }),
        ["Answer"] = new("Answer", ["num", "question_id", "answer", "is_correct"]),
        ["PoiImage"] = new("PoiImage", ["num", "poi_id", "images"]),
        ["MultiImage"] = new("MultiImage", ["num", "lang_id", "event_id", "image"]),
        ["ShareWithOther"] = new("ShareWithOther", ["share_text", "share_link"]),
        ["MultiLanguage"] = new("MultiLanguage", ["num", "name", "isocode", "icon", "status"]),
    };

    /// <summary>List endpoints: the file under webservices/, its content file name and its record.</summary>
    public static readonly IReadOnlyList<ListEndpoint> ListEndpoints =
    [
        new("menu.php", "menu", "Menu"),
        new("loadingscreen.php", "loadingscreen", "WalkThrough"),
        new("trails.php", "trails", "Trail"),
        new("pois.php", "pois", "Poi"),
        new("events_list.php", "events_list", "SculptureEvent"),
        new("village_discounts.php", "village_discounts", "VillageDiscount"),
        new("local_links.php", "local_links", "LocalLink"),
        new("language.php", "language", "MultiLanguage"),
        new("trail_cat.php", "trail_cat", "Trail_Cat"),
        new("event_cat.php", "event_cat", "SculptureEvent_Cat"),
    ];

    /// <summary>The "api" values of master.php; their content sits in master.json under the same key.</summary>
    public static readonly IReadOnlyList<string> MasterApis = ["about_us", "about_app", "share_text"];

    /// <summary>Keys that a nested record takes from its parent's num when the content leaves them empty.</summary>
    internal static readonly IReadOnlyDictionary<string, string> ParentKeys = new Dictionary<string, string>
    {
        ["PoiImage"] = "poi_id",
        ["MultiImage"] = "event_id",
        ["Questions"] = "poi_id",
    };
}

/// <summary>One list endpoint of the content API.</summary>
public sealed record ListEndpoint(string Path, string File, string Record);
