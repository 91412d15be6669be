namespace Kelmoor.UI;

/// <summary>The about-this-app page: the server's text as it is, under a fixed title.</summary>
public class ScreenAboutThisAppUI : AboutScreen
{
    protected override API_TYPE Kind => API_TYPE.API_ABOUT_THIS_APP;

    public override Task TextUpdate() => ShowBody(ApiHandler.instance?.data.AboutThisApp ?? "");
}
