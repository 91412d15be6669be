/*
 * Checks the text side of search without starting the app: folding text to plain words, stripping
 * HTML, building an index from an ApiData store and finding records in it. Content and query have
 * to meet in the same folded form, so the folding cases explain many of the matches expected
 * later. Find returns groups by kind, and Best picks a single entry out of those groups.
 */
using Kelmoor.UI;

namespace Kelmoor.Tests.Search;

public class SearchTextTests
{
    /// <summary>
    /// The folded form is lower-case words with single spaces between them and none at the ends. An
    /// apostrophe vanishes, so "Kéll's" becomes one word, "kells", while "&amp;" splits "B&amp;B"
    /// into "b b". Digits stay. Letters such as "ł" and "ß" have no accent that Unicode can split
    /// off, so they need replacements of their own: "l" and "ss". Text made only of signs folds to
    /// an empty string.
    /// </summary>
    [Theory]
    // Accents and case
    [InlineData("Kéll's", "kells")]
    [InlineData("The Mill Café", "the mill cafe")]
    [InlineData("CÉILÍ", "ceili")]
    [InlineData("Séamus Ó Bríd", "seamus o brid")]
    [InlineData("Ke\u0301ll", "kell")]
    // Apostrophes join, every other sign separates
    [InlineData("The Heron’s Rest B&B", "the herons rest b b")]
    [InlineData("St Brigid's Well", "st brigids well")]
    [InlineData("Ceol na Coille – Wochenende", "ceol na coille wochenende")]
    [InlineData("  Kelmoor, in 360°!  ", "kelmoor in 360")]
    [InlineData("D'fhágadh", "dfhagadh")]
    // German
    [InlineData("Straße", "strasse")]
    [InlineData("GROẞE", "grosse")]
    [InlineData("Mühle Brücke Bäume Höfen", "muhle brucke baume hofen")]
    // Polish letters of the demo content
    [InlineData("Młyn", "mlyn")]
    [InlineData("Zając i Księżyc", "zajac i ksiezyc")]
    [InlineData("Koń z Kanału", "kon z kanalu")]
    [InlineData("Rzeźby, Świt, Żółć", "rzezby swit zolc")]
    [InlineData("ŁÓDŹ", "lodz")]
    // Compatibility forms and what is not a letter
    [InlineData("ﬁeld", "field")]
    [InlineData("Ｋｅｌｍｏｏｒ", "kelmoor")]
    [InlineData("walk 😀 here", "walk here")]
    [InlineData("", "")]
    [InlineData("'’ - …", "")]
    public void Folding_drops_accents_case_apostrophes_and_signs(string text, string folded)
    {
        Assert.Equal(folded, SearchText.Fold(text));
    }

    [Fact]
    public void Server_html_is_searched_as_its_words()
    {
        // Tags and entities must not leak into the words: "&nbsp;" counts as a space, and "&amp;"
        // becomes a sign that folding then drops, leaving no "nbsp" or "amp" to be found.
        Assert.Equal("bring a flask tea", SearchText.Fold(SearchText.PlainText("<p>Bring a <strong>flask</strong>&nbsp;&amp; tea</p>")));
    }

    /// <summary>
    /// A small store whose records overlap on purpose. "Café" is in a trail's description and in an
    /// offer's title, "heron" is in a stop and an offer, and one link has an empty title. It holds
    /// no events, so no expected result names that kind.
    /// </summary>
    private static ApiData Store()
    {
        var data = new ApiData();
        data.trails.Add(new Trail { num = "1", title = "Kelmoor Sculpture Trail", sub_title = "Eight artworks", description = "<p>From the Mill Café to the bog</p>" });
        data.trailPois.Add(new Poi { num = "1", intro_id = "1", Name = "The Heron", sub_title = "Kell Bridge", short_desc = "Kéll's heron" });
        data.trailPois.Add(new Poi { num = "2", intro_id = "1", Name = "Threshold", sub_title = "Library", short_desc = "In the town" });
        data.villageDiscounts.Add(new VillageDiscount { num = "1", business_name = "The Heron's Rest B&B", short_description = "Rooms" });
        data.villageDiscounts.Add(new VillageDiscount { num = "2", business_name = "The Mill Café", short_description = "Lunch" });
        data.localLinks.Add(new LocalLink { num = "1", title = "", sub_title = "untitled links are left out" });
        return data;
    }

    /// <summary>
    /// The words of a query may match in different fields of one record: "heron bridge" takes
    /// "Heron" from the title and "Bridge" from the subtitle. They may not be spread over two
    /// records, so "heron lunch" finds nothing. For "the", "The Heron" comes before "Threshold",
    /// which has the word only in its description. "eron" is long enough to be found inside a word.
    /// A query that folds to nothing gives no groups.
    /// </summary>
    [Theory]
    [InlineData("kells", "Stop: The Heron")]
    [InlineData("HERON", "Stop: The Heron | Offer: The Heron's Rest B&B")]
    [InlineData("herons", "Offer: The Heron's Rest B&B")]
    [InlineData("cafe", "Trail: Kelmoor Sculpture Trail | Offer: The Mill Café")]
    [InlineData("mill cafe", "Trail: Kelmoor Sculpture Trail | Offer: The Mill Café")]
    [InlineData("the", "Trail: Kelmoor Sculpture Trail | Stop: The Heron, Threshold | Offer: The Heron's Rest B&B, The Mill Café")]
    // Short words count only where a word begins: "he" is not found inside "the" or "threshold".
    [InlineData("he", "Stop: The Heron | Offer: The Heron's Rest B&B")]
    [InlineData("eron", "Stop: The Heron | Offer: The Heron's Rest B&B")]
    [InlineData("heron bridge", "Stop: The Heron")]
    [InlineData("heron lunch", "")]
    [InlineData("untitled", "")]
    [InlineData(" ' ", "")]
    public void Every_word_must_match_and_results_group_by_kind_title_matches_first(string query, string expected)
    {
        var groups = SearchIndex.Build(Store()).Find(query);
        var shown = string.Join(" | ", groups.Select(g => g.Kind + ": " + string.Join(", ", g.Entries.Select(e => e.Title))));
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// For "cafe" the trail's group comes first, but it matches only in the description, so the
    /// offer with the word in its title is best. "bridge" is in no title, and the stop that has it
    /// in its subtitle is still returned.
    /// </summary>
    [Theory]
    [InlineData("cafe", "The Mill Café")]
    [InlineData("the heron", "The Heron")]
    [InlineData("kelmoor", "Kelmoor Sculpture Trail")]
    [InlineData("bridge", "The Heron")]
    public void The_best_match_is_the_one_whose_title_matches_whatever_its_group(string query, string best)
    {
        Assert.Equal(best, SearchIndex.Best(SearchIndex.Build(Store()).Find(query))?.Title);
    }

    /// <summary>
    /// "Mühle" folds to "muhle", so "muehle" can match only when the German flag lets "ue" stand
    /// for "ü"; without the flag it finds nothing. The plain "muhle" still works with the flag on.
    /// "strasse" is found inside "Hauptstraße", since "ß" folds to "ss".
    /// </summary>
    [Theory]
    [InlineData("muehle", true, "Stop: Die Mühle am Fluss")]
    [InlineData("Muehle Fluss", true, "Stop: Die Mühle am Fluss")]
    [InlineData("muhle", true, "Stop: Die Mühle am Fluss")]
    [InlineData("muehle", false, "")]
    [InlineData("strasse", true, "Stop: Die Mühle am Fluss")]
    public void German_umlauts_typed_as_two_letters_are_found_in_german_content(string query, bool german, string expected)
    {
        var data = new ApiData();
        data.trailPois.Add(new Poi { num = "1", Name = "Die Mühle am Fluss", short_desc = "An der Hauptstraße" });
        var shown = string.Join(" | ", SearchIndex.Build(data).Find(query, german).Select(g => g.Kind + ": " + string.Join(", ", g.Entries.Select(e => e.Title))));
        Assert.Equal(expected, shown);
    }
}
