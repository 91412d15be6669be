/*
 * Checks the content scanner against a sample folder: which files it finds, what kind, language
 * and spoken text each one gets, and what it refuses. The tests on sample files share one scan
 * result and look entries up by relative path, so they must only read it. The broken-JSON test
 * fills a result of its own, and the HTML test calls the cleaner directly.
 */
using Kelmoor.MediaGen.Content;

namespace Kelmoor.MediaGen.Tests;

public class ScanTests
{
    /// <summary>
    /// Static because xUnit builds a new instance for each test case; this way the folder is
    /// scanned once for the class.
    /// </summary>
    static readonly ScanResult Result = Fixture.Scan();

    /// <summary>
    /// Throws with the paths that were found, so a failed lookup shows what the scan did pick up.
    /// </summary>
    static MediaRequest Get(string relative) =>
        Result.Requests.TryGetValue(relative, out var r) ? r : throw new Xunit.Sdk.XunitException($"{relative} not found; have: {string.Join(", ", Result.Requests.Keys)}");

    /// <summary>
    /// The .mp4 rows give both Video and Video360, and the .jpg rows both Picture and Panorama, so
    /// the extension alone cannot decide the kind.
    /// </summary>
    [Theory]
    [InlineData("images/sculpture-heron.jpg", MediaKind.Picture)]
    [InlineData("images/landscape-kell-bridge-weir.jpg", MediaKind.Picture)]
    [InlineData("images/pano-kell-bridge.jpg", MediaKind.Panorama)]
    [InlineData("flags/flag-ga.png", MediaKind.Flag)]
    [InlineData("video/heron-interview.mp4", MediaKind.Video)]
    [InlineData("guide/guide-heron.webm", MediaKind.GuideVideo)]
    [InlineData("video360/bridge-360.mp4", MediaKind.Video360)]
    [InlineData("audio/en/heron-en.mp3", MediaKind.Narration)]
    public void Addresses_are_found_with_their_kind(string relative, MediaKind kind) =>
        Assert.Equal(kind, Get(relative).Address.Kind);

    [Theory]
    // Tags stripped, entities decoded; the short text, then the story.
    [InlineData("audio/en/heron-en.mp3", "en", "A bronze heron stands watch over the river & the mill. A longer story about the heron.")]
    // The language's own record speaks, not English laid under it.
    [InlineData("audio/ga/heron-ga.mp3", "ga", "Seasann corr chré-umha ag faire ar an abhainn.")]
    // An empty short_desc falls back to the description.
    [InlineData("audio/de/heron-de.mp3", "de", "Ein bronzener Reiher wacht über den Fluss.")]
    [InlineData("audio/en/seed-en.mp3", "en", "A granite seed pod, split open.")]
    public void Narration_speaks_its_own_records_texts_in_the_folders_language(string relative, string language, string text)
    {
        var r = Get(relative);
        Assert.Equal(language, r.Language);
        Assert.Equal(text, r.SpokenText);
    }

    [Fact]
    public void A_language_without_its_own_narration_does_not_change_the_english_one()
    {
        // Spanish has no folder: its view of the stop is common + English, which names the English file.
        var r = Get("audio/en/heron-en.mp3");
        // This names the merged Spanish view, not a file on disk. An inherited narration adds its
        // source but leaves language and spoken text alone.
        Assert.Contains("es/pois.json", r.Sources);
        Assert.Equal("en", r.Language);
        Assert.Equal("A bronze heron stands watch over the river & the mill. A longer story about the heron.", r.SpokenText);
    }

    /// <summary>
    /// The English view is scanned first and title and text are set only while null, so the later
    /// ga view adds itself to Sources without replacing them.
    /// </summary>
    [Fact]
    public void Media_from_common_records_carry_the_english_title_and_text()
    {
        var r = Get("images/sculpture-heron-close-up.jpg");
        Assert.Equal("The Heron", r.OwnerTitle);
        Assert.StartsWith("A bronze heron", r.OwnerText);
        Assert.Contains("ga/pois.json", r.Sources);
    }

    /// <summary>
    /// Neither file name contains "thumb", so the answer comes from the JSON keys gathered over all
    /// views; a single other key makes it false.
    /// </summary>
    [Theory]
    [InlineData("images/sculpture-heron.jpg", true)]
    [InlineData("images/sculpture-heron-close-up.jpg", false)]
    [InlineData("images/pano-kell-bridge.jpg", false)]
    public void Pictures_used_only_as_thumbnails_are_marked(string relative, bool thumbnail) =>
        Assert.Equal(thumbnail, Get(relative).ThumbnailOnly);

    [Fact]
    public void Bad_addresses_are_refused_each_once_and_the_rest_is_kept()
    {
        var refused = Result.Refused.Select(r => r.Address).ToList();
        // Compares addresses without their reasons, so an address refused for two different
        // reasons fails here too.
        Assert.Equal(refused.Distinct().Count(), refused.Count);
        Assert.Contains("/media/../escape.jpg", refused);
        Assert.Contains("/media/audio/mp3/nowhere.mp3", refused);
        Assert.Contains("images/street-ok.jpg", Result.Requests.Keys);
        Assert.DoesNotContain(Result.Requests.Keys, k => k.Contains("escape"));
    }

    [Fact]
    public void Broken_json_is_reported_and_skipped()
    {
        var result = new ScanResult();
        ContentScanner.ScanText("{ \"image\": \"/media/images/a.jpg\" ", "broken.json", result);
        ContentScanner.ScanText("{ \"image\": \"/media/images/b.jpg\" }", "fine.json", result);
        Assert.Contains(result.Warnings, w => w.StartsWith("broken.json"));
        // The exact key list also proves that nothing from the broken text, such as images/a.jpg,
        // got in.
        Assert.Equal(["images/b.jpg"], result.Requests.Keys);
    }

    /// <summary>
    /// Blank input must come out empty, because the scanner skips a text by its cleaned length.
    /// </summary>
    [Theory]
    [InlineData("<p>One&nbsp;<strong>two</strong></p><br/>three", "One two three")]
    [InlineData("a<script>alert(1)</script>b", "a b")]
    [InlineData("   ", "")]
    public void Html_is_cleaned_for_speech(string html, string spoken) =>
        Assert.Equal(spoken, TextCleaner.StripHtml(html));
}
