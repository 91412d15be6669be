/*
 * Checks how GameData builds web service addresses, what a freshly built ApiData store holds, and
 * which numbers the content enumerations carry. GameData.BaseURL and AppConfig.Configuration are
 * static, so a value set in one test would reach the next. xUnit builds a new instance of the
 * class for each theory row and fact and disposes it afterwards, and Dispose then drops the base
 * address that the case set.
 */
using Microsoft.Extensions.Configuration;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class ContentModelTests : IDisposable
{
    public void Dispose() => GameData.ResetBaseURL();

    /// <summary>
    /// The third row holds the base in the middle of its text and still stays as it is, so the rule
    /// is "contains the base", not "starts with it". Only http and https count as full web
    /// addresses: the ftp row gets the prefix.
    /// </summary>
    [Theory]
    [InlineData("menu.php", "https://h.example/webservices/menu.php")]
    [InlineData("https://h.example/webservices/pois.php?lang_id=3", "https://h.example/webservices/pois.php?lang_id=3")]
    [InlineData("x?u=https://h.example/webservices/", "x?u=https://h.example/webservices/")]
    [InlineData("https://other.example/webservices/menu.php", "https://other.example/webservices/menu.php")]
    [InlineData("http://other.example/menu.php?lang_id=2", "http://other.example/menu.php?lang_id=2")]
    [InlineData("ftp://other.example/menu.php", "https://h.example/webservices/ftp://other.example/menu.php")]
    public void GetUrl_leaves_an_address_holding_the_base_or_a_full_web_address_and_prefixes_anything_else(string endPoint, string expected)
    {
        GameData.BaseURL = "https://h.example/webservices/";
        Assert.Equal(expected, GameData.GetUrl(endPoint));
    }

    [Fact]
    public void Base_address_comes_from_the_setting_until_set_and_always_ends_in_a_slash()
    {
        var old = AppConfig.Configuration;
        try
        {
            AppConfig.Configuration = new Microsoft.Extensions.Configuration.ConfigurationBuilder()
                .AddInMemoryCollection(new Dictionary<string, string?> { ["Content:BaseURL"] = "https://cfg.example/webservices" }).Build();
            // Drops any address set by hand, so that the next read falls back to the setting,
            // given here without its closing slash.
            GameData.ResetBaseURL();
            Assert.Equal("https://cfg.example/webservices/", GameData.BaseURL);
            GameData.BaseURL = "http://127.0.0.1:5123/webservices/";
            Assert.Equal("http://127.0.0.1:5123/webservices/menu.php", GameData.GetUrl("menu.php"));
            // A bare host gets the whole "/webservices/" path, while the address below, which has
            // a path, gains only the slash.
            GameData.BaseURL = "http://127.0.0.1:5080";
            Assert.Equal("http://127.0.0.1:5080/webservices/", GameData.BaseURL);
            GameData.BaseURL = "https://cms.example/api/webservices";
            Assert.Equal("https://cms.example/api/webservices/", GameData.BaseURL);
        }
        finally
        {
            AppConfig.Configuration = old;
        }
    }

    [Fact]
    public void Shipped_store_holds_the_six_server_languages_with_flags_under_the_current_server()
    {
        GameData.BaseURL = "http://127.0.0.1:5123/webservices/";
        var data = ApiData.Shipped();
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, data.multiLanguages.Select(l => l.num));
        Assert.Equal(new[] { "English", "Spanish", "German", "Irish", "Italian", "Polish" }, data.multiLanguages.Select(l => l.name));
        Assert.Equal(new[] { "en", "es", "de", "ga", "it", "pl" }, data.multiLanguages.Select(l => l.isocode));
        // Flags lie beside the services folder, not in it: "/webservices/" gives way to
        // "/media/flags/" on the same host.
        Assert.Equal(data.multiLanguages.Select(l => "http://127.0.0.1:5123/media/flags/flag-" + l.isocode + ".png"), data.multiLanguages.Select(l => l.icon));
        Assert.Empty(data.trails);
        Assert.Null(data.shareWithOther);
        // Separate lists per call keep a change to one store, such as the renaming in the next
        // test, out of the others.
        Assert.NotSame(data.multiLanguages, ApiData.Shipped().multiLanguages);
    }

    /// <summary>
    /// Indexes count from 0 and nums from 1, so index 3 gives "4". Both 6 and -1 lie outside the
    /// six languages and give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(3, "4")]
    [InlineData(5, "6")]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    public void A_language_index_selects_the_record_of_that_name_in_any_letter_case(int index, string? num)
    {
        var data = ApiData.Shipped();
        data.multiLanguages[3].name = "IRISH";
        Assert.Equal(num, data.LanguageRecord(index)?.num);
    }

    [Fact]
    public void Enumerations_keep_their_fixed_values()
    {
        // The casts pin the numbers themselves: a member inserted ahead of one of these would
        // shift it and fail here.
        Assert.Equal(13, (int)API_TYPE.API_LOCAL_LINK);
        Assert.Equal(5, (int)API_TYPE.API_TRAIL_POIS);
        Assert.Equal(11, (int)API_TYPE.API_MENU);
        Assert.Equal(4, (int)FileType.VIDEO360);
        Assert.Equal(3, (int)TRAIL_TYPE.Image360Url);
        Assert.Equal(5, (int)LANGUAGES.Polish);
        Assert.Equal(3, (int)METHOD.POST_MIX);
        var item = new ItemType(FileType.AUDIO, "Stop 1", "https://h/a.mp3");
        Assert.Equal(("Stop 1", FileType.AUDIO, "https://h/a.mp3"), (item.prefix, item.fileType, item.url));
    }
}
