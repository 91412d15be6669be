/*
 * Runs ContentStore.Load on a small content folder written to the temp directory and checks the
 * merged result and the reported problems. xUnit builds a new instance for each test, so the
 * constructor writes fresh files and Dispose deletes them afterwards. A test may therefore
 * overwrite files through Write before it loads, without touching the other test.
 */
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer.Tests;

/// <summary>How the loader merges a small content folder and what it says about bad content.</summary>
public sealed class ContentStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps folders of different tests and runs apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelmoor-content-" + Guid.NewGuid().ToString("N"));

    public ContentStoreTests()
    {
        Write("common/language.json", """
            [{ "num": "1", "name": "English", "isocode": "en", "icon": "/media/flags/flag-en.png", "status": "1" },
             { "num": "3", "name": "German", "isocode": "de", "icon": "/media/flags/flag-de.png", "status": "1" }]
            """);
        // The common file holds what no language changes, including which answer is correct.
        // Answer 1 comes first here.
        Write("common/pois.json", """
            [{ "num": "7", "latitude": "53.1", "poi_images": [{ "num": "71", "images": "/media/images/a.jpg" }],
               "questions": [{ "type": "single", "answers": [{ "num": "1", "is_correct": "1" }, { "num": "2", "is_correct": "0" }] }] }]
            """);
        // The answers stand in reverse order to the common file, so pairing them by position
        // instead of num would give wrong texts.
        Write("en/pois.json", """
            [{ "num": "7", "Name": "Bridge", "short_desc": "Old bridge", "description": "Stone",
               "questions": [{ "question": "How old?", "answers": [{ "num": "2", "answer": "New" }, { "num": "1", "answer": "Old" }] }] }]
            """);
        // German leaves out short_desc, description and answer 2, which makes the fallback to
        // English visible.
        Write("de/pois.json", """
            [{ "num": "7", "Name": "Brücke", "questions": [{ "question": "Wie alt?", "answers": [{ "num": "1", "answer": "Alt" }] }] }]
            """);
        Write("common/master.json", """{ "share_text": { "share_link": "https://x.example/app" } }""");
        Write("en/master.json", """{ "about_us": "<p>Us</p>", "share_text": { "share_text": "Get it" } }""");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_language_lays_its_texts_over_the_common_fields_and_falls_back_to_English()
    {
        var store = ContentStore.Load(_root);
        var german = store.ResolveLanguage("3");
        var stop = store.Data("pois", german)![0]!;

        Assert.Equal("Brücke", stop["Name"]!.GetValue<string>());
        Assert.Equal("Old bridge", stop["short_desc"]!.GetValue<string>());
        Assert.Equal("53.1", stop["latitude"]!.GetValue<string>());
        // No file written here has this key, so an absent text field must read as an empty string,
        // not null.
        Assert.Equal("", stop["transparent_video"]!.GetValue<string>());
        // The image entry has no poi_id of its own; the value has to come from the stop that holds
        // it.
        Assert.Equal("7", stop["poi_images"]![0]!["poi_id"]!.GetValue<string>());
        var question = stop["questions"]![0]!;
        Assert.Equal("Wie alt?", question["question"]!.GetValue<string>());
        Assert.Equal("7", question["poi_id"]!.GetValue<string>());
        // "Alt" is German answer 1 and "New" is English answer 2, in the order of the common file,
        // so the fallback works per answer.
        Assert.Equal(["Alt", "New"], question["answers"]!.AsArray().Select(a => a!["answer"]!.GetValue<string>()));
        Assert.Equal(["1", "0"], question["answers"]!.AsArray().Select(a => a!["is_correct"]!.GetValue<string>()));

        Assert.Equal("<p>Us</p>", store.Data("about_us", german)!.GetValue<string>());
        Assert.Equal("", store.Data("about_app", german)!.GetValue<string>());
        // Compared as exact text, so the key order counts too: share_text from the English file,
        // then share_link from the common one.
        Assert.Equal("""{"share_text":"Get it","share_link":"https://x.example/app"}""", store.Data("share_text", german)!.ToJsonString());
        // No menu file exists in any folder, which must give an empty list.
        Assert.Equal(new JsonArray().ToJsonString(), store.Data("menu", german)!.ToJsonString());
        // The language list has only 1 and 3, so 2 is unknown and yields the English object
        // itself.
        Assert.Same(store.English, store.ResolveLanguage("2"));
    }

    [Fact]
    public void Bad_content_is_refused_with_every_problem_and_its_file()
    {
        // Replaces the German file with three faults in one record: a misspelt key, a number for a
        // string and a string for a list.
        Write("de/pois.json", """[{ "num": "7", "Nmae": "Brücke", "radius": 30, "questions": "none" }]""");
        // Cut off in the middle, so it is not valid JSON.
        Write("en/trails.json", "[{ \"num\": \"1\", ");

        var error = Assert.Throws<ContentException>(() => ContentStore.Load(_root));

        // All four problems must arrive in one exception, so loading may not stop at the first bad
        // key or file.
        Assert.Contains(error.Problems, p => p.Contains("pois.json (de): Poi 7: unknown key \"Nmae\""));
        Assert.Contains(error.Problems, p => p.Contains("Poi 7: \"radius\" must be a string, not 30"));
        Assert.Contains(error.Problems, p => p.Contains("Poi 7: \"questions\" must be a list"));
        Assert.Contains(error.Problems, p => p.Contains(Path.Combine("en", "trails.json")));
        Assert.Contains("unknown key \"Nmae\"", error.Message);
    }

    private void Write(string path, string text)
    {
        var file = Path.Combine(_root, path);
        // Creates the language folder on first use; an existing folder is no error.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
