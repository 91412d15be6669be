/*
 * Checks how labels and the layout around them follow TextSize, and how the chosen percentage is
 * stored. Most tests build a small canvas in a TestRuntime, step it so that it is laid out, call
 * TextSize.Set and compare sizes with those from before. Font sizes are expected to change within
 * the call to Set, while heights and positions are read only after further steps. The last test
 * launches whole hosts one after another on the same preferences file.
 */
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.UIKit;

public class TextSizeTests
{
    [Theory]
    [InlineData(TextType.TITLE_1_60)]
    [InlineData(TextType.TITLE_2_50)]
    [InlineData(TextType.SUB_TITLE_60)]
    [InlineData(TextType.SUB_TITLE_50)]
    [InlineData(TextType.SHORT_DESCRIPTION)]
    [InlineData(TextType.LONG_DESCRIPTION)]
    [InlineData(TextType.BTN_TEXT)]
    [InlineData(TextType.CAPTION_34)]
    public void Every_text_type_follows_the_text_size_at_once_on_shown_and_hidden_screens(TextType type)
    {
        using var rt = new TestRuntime();
        Text shown, hidden, own, wordmark;
        Node hiddenScreen;
        using (Runtime.Current.DeferAwake())
        {
            var root = Ui.CanvasRoot("Canvas", null, 0);
            shown = Ui.Label(root, "Shown", "Kelmoor", type);
            hiddenScreen = new Node("Hidden", root);
            hidden = Ui.Label(hiddenScreen, "Label", "Kelmoor", type);
            // An explicit size replaces that of the type but still follows the setting: 44 × 1.3 =
            // 57.2 gives 57. Only the label below, made with fixedSize, stays as it is.
            own = Ui.Label(root, "Tagline", "Kelmoor", type, size: 44);
            wordmark = Ui.Label(root, "Wordmark", "Kelmoor", type, size: 150, fixedSize: true);
        }
        // Hidden before any size is set, so the change has to reach a label whose screen is
        // inactive.
        hiddenScreen.SetActive(false);
        rt.Step();
        int design = Theme.Style(type).size;
        // Starts high and comes down, so each size is set while the previous one is in force.
        // Scaling the current size instead of the design size would give wrong values from the
        // second round on.
        foreach (var percent in new[] { 130, 115, 100 })
        {
            Assert.True(TextSize.Set(percent));
            float f = percent / 100f;
            // No step is taken after Set, so the new size must be there as soon as the call
            // returns.
            Assert.Equal(MathF.Round(design * f), shown.FontSize);
            Assert.Equal(MathF.Round(design * f), hidden.FontSize);
            Assert.Equal(MathF.Round(44 * f), own.FontSize);
            Assert.Equal(150f, wordmark.FontSize);
            Assert.Equal(Theme.Style(type).fontStyle, shown.FontStyle);
        }
    }

    [Fact]
    public void A_size_set_by_hand_keeps_its_proportion_and_a_label_made_later_starts_at_the_chosen_size()
    {
        using var rt = new TestRuntime();
        var root = Ui.CanvasRoot("Canvas", null, 0);
        var time = Ui.Label(root, "Time", "0:00", TextType.CAPTION_34);
        rt.Step();
        // Set by hand at 100 %, so 32 becomes the size to scale from: 32 × 1.3 = 41.6 gives 42.
        // Going back must give exactly 32, which dividing the rounded 42 by 1.3 would not.
        time.FontSize = 32;
        time.FontStyle = FontStyle.Bold;
        TextSize.Set(130);
        Assert.Equal(MathF.Round(32 * 1.3f), time.FontSize);
        // Only the size follows: a weight set by hand stays.
        Assert.Equal(FontStyle.Bold, time.FontStyle);
        TextSize.Set(100);
        Assert.Equal(32f, time.FontSize);
        TextSize.Set(115);
        // Created while 115 % is in force, with no later call to Set: 38 × 1.15 = 43.7 gives 44.
        var later = Ui.Label(root, "Later", "Row", TextType.LONG_DESCRIPTION);
        rt.Step();
        Assert.Equal(MathF.Round(38 * 1.15f), later.FontSize);
    }

    [Fact]
    public void A_labels_height_grows_by_about_the_factor_and_the_column_reflows_under_it()
    {
        using var rt = new TestRuntime();
        var root = Ui.CanvasRoot("Canvas", null, 0);
        var (_, column, _) = Ui.VerticalScroll(root, new RectOffset(48, 48, 48, 48), 24);
        var line = Ui.Label(column, "Line", "Kelmoor Mill", TextType.LONG_DESCRIPTION);
        line.Overflow = TextOverflow.Overflow;
        var paragraph = Ui.Label(column, "Paragraph", string.Join(" ", Enumerable.Repeat("The threads of her loom were spun from flax grown on local farms.", 6)), TextType.LONG_DESCRIPTION);
        paragraph.Overflow = TextOverflow.Overflow;
        var below = new Node("Below", column);
        below.AddComponent(new LayoutElement { PreferredHeight = 100 });
        rt.Step(2);
        float lineBefore = line.Node.Rect.Height, paragraphBefore = paragraph.Node.Rect.Height;

        TextSize.Set(130);
        rt.Step(2);
        float ratio = line.Node.Rect.Height / lineBefore;
        // The band leaves room for rounding the font size: 38 × 1.3 = 49.4 becomes 49, a factor of
        // about 1.29 instead of 1.3.
        Assert.InRange(ratio, 1.25f, 1.35f);
        // Larger letters also take more lines: the paragraph grows by more than the factor, and nothing of it is cut.
        Assert.True(paragraph.Node.Rect.Height > paragraphBefore * 1.3f, $"{paragraphBefore} -> {paragraph.Node.Rect.Height}");
        Assert.False(paragraph.IsTruncated);
        Assert.Equal(paragraph.GetPreferredHeight(paragraph.Node.Rect.Width), paragraph.Node.Rect.Height, 1f);
        // What is under the paragraph moves down with it, one gap below its bottom.
        Assert.Equal(paragraph.Node.WorldRect.YMin - 24, below.WorldRect.YMax, 1f);
    }

    [Fact]
    public void A_box_sized_to_its_text_grows_and_keeps_its_minimum()
    {
        using var rt = new TestRuntime();
        var root = Ui.CanvasRoot("Canvas", null, 0);
        var (_, column, _) = Ui.VerticalScroll(root, new RectOffset(48, 48, 48, 48), 0);
        var card = Ui.ContactCard(column);
        var (shortRow, shortText) = Ui.ContactRow(card, "Phone", IconKind.Phone, () => { });
        var (longRow, longText) = Ui.ContactRow(card, "Address", IconKind.Pin, null);
        shortText.Content = "+353 57 555 0143";
        longText.Content = "The Old Linen Mill Courtyard, Mill Lane, Kelmoor";
        rt.Step(2);
        Assert.Equal(Ui.ContactRowHeight, shortRow.Rect.Height, 1f);
        TextSize.Set(130);
        rt.Step(2);
        // The larger single line still fits the minimum height, so the short row must not change.
        // The address wraps to two lines and pushes its own row beyond that minimum.
        Assert.Equal(Ui.ContactRowHeight, shortRow.Rect.Height, 1f);
        Assert.Equal(2, longText.LineCount);
        Assert.True(longRow.Rect.Height > Ui.ContactRowHeight, $"row {longRow.Rect.Height}");
        Assert.False(longText.IsTruncated);
    }

    [Fact]
    public void The_choice_is_kept_in_the_preferences_and_an_unknown_size_is_refused()
    {
        string dir = Directory.CreateTempSubdirectory("kelmoor-textsize-").FullName;
        string prefs = Path.Combine(dir, "preferences.json");
        try
        {
            // The host is disposed at the end of this block, before the file is read and before
            // the next host opens it.
            using (var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = dir, PreferencesPath = prefs }))
            {
                Assert.Equal(100, TextSize.Percent);
                // A size that is not offered returns false and leaves the current one in place.
                Assert.False(TextSize.Set(120));
                Assert.Equal(100, TextSize.Percent);
                Assert.True(TextSize.Set(115));
            }
            Assert.Contains("\"" + TextSize.PrefKey + "\": 115", File.ReadAllText(prefs));
            // A new host on the same paths, so 115 has to come from the file written by the first
            // one.
            using (var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = dir, PreferencesPath = prefs }))
            {
                Assert.Equal(115, TextSize.Percent);
                Assert.Equal(1.15f, TextSize.Factor);
            }
            // A value edited by hand that is not offered reads as the normal size.
            File.WriteAllText(prefs, "{\"" + TextSize.PrefKey + "\": 400}");
            using (var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = dir, PreferencesPath = prefs }))
            {
                Assert.Equal(100, TextSize.Percent);
            }
        }
        finally
        {
            // An IOException while deleting the folder is ignored, so that a file still in use
            // does not turn a passed test into a failed one or hide the real failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
