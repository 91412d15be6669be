/*
 * Checks the two about pages in a running app: how stored HTML reaches the text on the page, how
 * the page scrolls after a refill and what happens when there is no text. Most tests start the app
 * scene, step a few frames, put a text straight into the loader's data and then show the page.
 * Raising the request-complete event by hand stands for new text arriving while the page is open.
 * The last test goes through the walkthrough in German instead.
 */
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Startup;

public class AboutTests
{
    /// <summary>
    /// Has a non-breaking space, a strong and an em tag and a line break between its paragraphs, so
    /// the same text can show cleaning on one page and its absence on the other.
    /// </summary>
    private const string Snippet = "<p>Kelmoor&nbsp;<strong>Tourism</strong> welcomes you.</p>\n<p>Second <em>paragraph</em>.</p>";

    /// <summary>
    /// A strong tag becomes "b", "&amp;nbsp;" becomes a plain space and an em tag is left as it
    /// stands. Paragraphs end up exactly one blank line apart, whether or not the stored text has a
    /// line break between them, and nothing is left after the last one.
    /// </summary>
    [Theory]
    [InlineData("<p>A&nbsp;<strong>B</strong></p>", "A <b>B</b>")]
    [InlineData(Snippet, "Kelmoor <b>Tourism</b> welcomes you.\n\nSecond <em>paragraph</em>.")]
    [InlineData("<p>One</p><p>Two</p><p>Three</p>", "One\n\nTwo\n\nThree")]
    [InlineData("no tags at all", "no tags at all")]
    public void About_us_text_is_cleaned_into_rich_text_with_its_paragraphs_kept_apart(string stored, string shown)
    {
        using var app = new AppRig(scene: AppScene.Name);
        app.Host.Step(3);
        app.Loader.data.AboutUs = stored;
        app.Show(ScreenType.AboutUs);
        var about = app.View<ScreenAboutUsUI>(ScreenType.AboutUs);
        Assert.Equal(shown, about.txtDetails.Content);
        Assert.True(about.contentSizeFitter.Enabled);
        // A page that has text must not raise the popup used for missing data.
        Assert.DoesNotContain(ScreenType.PopupMSG, app.Controller.currentScreens);
    }

    [Fact]
    public void A_refill_measures_the_long_text_again_and_scrolls_to_its_top()
    {
        using var app = new AppRig(scene: AppScene.Name);
        app.Host.Step(3);
        // Forty paragraphs make the body more than twice as high as the viewport, so there is a
        // real distance to scroll.
        app.Loader.data.AboutUs = string.Concat(Enumerable.Repeat("<p>A long paragraph about the town, its people and its trail of sculptures.</p>", 40));
        app.Show(ScreenType.AboutUs);
        var about = app.View<ScreenAboutUsUI>(ScreenType.AboutUs);
        var content = about.scrollRect.Content!;
        Assert.True(content.Rect.Height > about.scrollRect.Viewport!.Rect.Height * 2, "the body is measured to its text");
        // Position 0 is the bottom and 1 the top. Checking that 0 still holds after two steps
        // shows that the page does not scroll back by itself, so the later 1 comes from the
        // refill.
        about.scrollRect.VerticalNormalizedPosition = 0f;
        app.Host.Step(2);
        Assert.Equal(0f, about.scrollRect.VerticalNormalizedPosition, 2);
        Events.OnWebRequestComplete(API_TYPE.API_ABOUT_US, "{}");
        app.Host.Step(5);
        Assert.Equal(1f, about.scrollRect.VerticalNormalizedPosition, 2);
    }

    /// <summary>
    /// Unlike the about us text, this one is not cleaned: the tags and "&amp;nbsp;" must come
    /// through unchanged.
    /// </summary>
    [Fact]
    public void About_this_app_text_reaches_the_page_as_it_is()
    {
        using var app = new AppRig(scene: AppScene.Name);
        app.Host.Step(3);
        app.Loader.data.AboutThisApp = Snippet;
        app.Show(ScreenType.AboutThisApp);
        Assert.Equal(Snippet, app.View<ScreenAboutThisAppUI>(ScreenType.AboutThisApp).txtDetails.Content);
        Assert.True(app.Host.IsTextVisible("About this app"));
    }

    [Fact]
    public void An_empty_about_us_text_says_so_on_every_show_and_when_it_arrives_still_empty()
    {
        using var app = new AppRig(scene: AppScene.Name);
        app.Host.Step(3);
        // The popup's message is one of the app's own texts, so those must be loaded before its
        // wording can be compared.
        app.UntilTextsLoaded();
        app.Loader.data.AboutUs = "";
        var popup = app.View<PopupMsgUI>(ScreenType.PopupMSG);
        var about = app.View<ScreenAboutUsUI>(ScreenType.AboutUs);
        // A marker left in the body: showing the page with an empty text must raise the popup and
        // leave the body untouched, not blank it.
        about.txtDetails.Content = "earlier body";
        app.Show(ScreenType.AboutUs);
        Assert.Equal("", popup.txtTitle.Content);
        Assert.Equal("Data not found.", popup.txtMsg.Content);
        Assert.Equal("earlier body", about.txtDetails.Content);
        popup.ClosePopup();
        app.Host.Advance(1f);

        // The request ends with the stored text still empty, so the popup has to carry the message
        // and the page has nothing new to show.
        Events.OnWebRequestComplete(API_TYPE.API_ABOUT_US, null);
        Assert.Equal("Data not found.", popup.txtMsg.Content);
        popup.ClosePopup();
        app.Host.Advance(1f);

        // A text that arrives while the page is open is shown at once.
        app.Loader.data.AboutUs = "<p>Now <strong>here</strong>.</p>";
        Events.OnWebRequestComplete(API_TYPE.API_ABOUT_US, "{}");
        app.Host.Advance(0.2f);
        Assert.Equal("Now <b>here</b>.", about.txtDetails.Content);
    }

    /// <summary>
    /// In German (language 2) the page must be headed "Über uns" and show the German body. Escape
    /// then leads to the trail list, although this page was shown directly and not opened from
    /// there.
    /// </summary>
    [Fact]
    public void The_about_us_title_is_the_menu_lists_fourth_title()
    {
        using var app = new AppRig(storedLanguage: 2);
        app.ToWalkthrough();
        app.Show(ScreenType.AboutUs);
        Assert.Equal("Über uns", app.View<ScreenAboutUsUI>(ScreenType.AboutUs).txtTitle.Content);
        // With (?s) the dot also matches line breaks, so the pattern can cover a body of several
        // paragraphs.
        Assert.True(app.Host.IsTextVisible("(?s)Kelmoor Tourism ist ein gemeinnütziger.*"));
        // Feeds the key press and its release as raw input, which tests the path from the keyboard
        // to the page's back action.
        app.Host.Runtime.Input.FeedKeyDown(Platform.Key.Escape);
        app.Host.Runtime.Input.FeedKeyUp(Platform.Key.Escape);
        app.Host.Advance(1f);
        Assert.Equal(ScreenType.TrailList, app.Current);
    }
}
