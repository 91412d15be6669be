/*
 * Checks that colour and size tags in served text are shown as plain characters once
 * ContentMarkup.Escape has run before RichText.Parse, while bold and italic still work. Two tests
 * call the pair directly; a third sends the markup through a scripted list reply and the
 * controller's HTML clean-up. PicturelessStopTests opens a stop without images in a StopRig and
 * checks its placeholder.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Faults;

public class ContentMarkupTests
{
    /// <summary>
    /// The cases cover nested tags, tags with inner spaces and mixed case, and a bare "&lt;" beside
    /// HTML that is no style tag.
    /// </summary>
    [Theory]
    [InlineData("<color=red><size=400>HUGE</size></color>", "<color=red><size=400>HUGE</size></color>")]
    [InlineData("< color = red>x</ COLOR >", "< color = red>x</ COLOR >")]
    [InlineData("a <br> b < 3 and <img src=x>", "a <br> b < 3 and <img src=x>")]
    public void Colour_and_size_tags_in_content_are_shown_as_written(string content, string shown)
    {
        var spans = RichText.Parse(ContentMarkup.Escape(content));
        var span = Assert.Single(spans);
        // Guard characters that Escape put into the text are taken out first, so the comparison is
        // with what a reader sees.
        Assert.Equal(shown, span.Text.Replace(ContentMarkup.Guard.ToString(), ""));
        Assert.Null(span.Size);
        Assert.Null(span.Color);
        Assert.False(span.Bold);
        // Escaping twice must equal escaping once, so text that passes through Escape again gains
        // no further guards.
        Assert.Equal(ContentMarkup.Escape(content), ContentMarkup.Escape(ContentMarkup.Escape(content)));
    }

    [Fact]
    public void Bold_and_italic_are_html_too_and_stay()
    {
        var spans = RichText.Parse(ContentMarkup.Escape("The <b>Kelmoor guide</b> in <i>six</i> languages"));
        // The spans are "The ", "Kelmoor guide", " in ", "six" and " languages", which puts the
        // bold one at 1 and the italic one at 3.
        Assert.True(spans[1].Bold);
        Assert.True(spans[3].Italic);
    }

    [Fact]
    public void Markup_in_a_lists_reply_is_escaped_and_the_html_the_screens_clean_up_still_applies()
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        const string huge = "<color=red><size=400>HUGE</size></color>";
        rig.Scripted!.Script = (key, _) => key.StartsWith("pois.php")
            ? ScriptedReply.Json(System.Text.Json.JsonSerializer.Serialize(new
            {
                status = "success",
                message = "",
                data = new[] { new { num = "1", Name = huge, intro_id = "1", description = "<p><strong>Bronze</strong>&nbsp;" + huge + "</p>" } },
            }))
            : null;
        rig.Handler.GetTrailPois(false);
        rig.StepUntil(() => rig.Data.trailPois.Count == 1, 20, "the stops");

        var name = Assert.Single(RichText.Parse(rig.Data.trailPois[0].Name));
        Assert.Equal(huge, name.Text.Replace(ContentMarkup.Guard.ToString(), ""));
        Assert.Null(name.Size);
        // The clean-up turns strong into bold and drops the paragraph tags, leaving two spans:
        // "Bronze", then the space from the entity with the escaped tags.
        var description = RichText.Parse(rig.Controller.HtmlToStringParse(rig.Data.trailPois[0].description));
        Assert.Equal(2, description.Count);
        Assert.True(description[0].Bold);
        Assert.Equal("Bronze", description[0].Text);
        Assert.Equal(" " + huge, description[1].Text.Replace(ContentMarkup.Guard.ToString(), ""));
        Assert.Null(description[1].Size);
        Assert.Null(description[1].Color);
    }
}

public class PicturelessStopTests
{
    [Fact]
    [Trait("Tier", "Slow")]
    public void A_stop_with_no_pictures_and_an_empty_thumbnail_shows_the_placeholder_not_a_spinner()
    {
        using var rig = new Kelmoor.Tests.Trails.StopRig();
        rig.Open("1", new Poi { num = "901", intro_id = "1", Name = "No pictures", thumbnail = "" });
        // Three seconds let loading settle, so a spinner seen now would be one that never stops.
        rig.Host.Advance(3f);
        var bg = rig.Details.bg;
        Assert.True(bg.Node.ActiveInHierarchy);
        Assert.False(bg.spiner!.ActiveSelf, "the spinner still turns");
        Assert.Null(bg.img!.Sprite);
        rig.Host.Screenshot(Shots.Path("stop-without-pictures.png"));
    }
}
