using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The about-us page: the server's text, cleaned into rich text, under the menu's fourth title.</summary>
public class ScreenAboutUsUI : AboutScreen
{
    public Text txtTitle = null!;

    protected override API_TYPE Kind => API_TYPE.API_ABOUT_US;

    protected override void BeforeShow()
    {
        var menu = ApiHandler.instance?.data.menuList;
        if (menu != null && menu.Count > 3) txtTitle.Content = menu[3].title;
    }

    /// <summary>Puts a blank line between paragraphs; the cleaner drops the paragraph tags, which would run one paragraph's last word into the next one's first.</summary>
    public static string KeepParagraphBreaks(string html) =>
        System.Text.RegularExpressions.Regex.Replace(html, @"</p>\s*<p>", "</p>\n\n<p>");

    public override async Task TextUpdate()
    {
        var text = ApiHandler.instance?.data.AboutUs;
        if (string.IsNullOrEmpty(text))
        {
            UIController.instance.ShowPopupMsg("", UITextTables.Text("Popup_Data_Not_Found"));
            return;
        }
        await ShowBody(UIController.instance.HtmlToStringParse(KeepParagraphBreaks(text)));
    }
}
