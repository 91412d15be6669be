/*
 * Shows one local link, taken from TrailsHandler's CurrentLocalLink, above a strip of previews of
 * the others. BuildStrip makes one item for each link in the store, and SetLocalLinkDetails then
 * fills the page and hides the item of the link on display, so the strip has to be built first.
 * When a new list of links arrives, LocalLinksArrived runs the same two steps again, filling the
 * page only if the screen is visible. The two methods share otherLocalLinkList, while _stripOf
 * remembers which records the strip stands for.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One local link: picture or carousel, texts, contact rows with the more-information link, and a strip of the other links.</summary>
public class ScreenLocalLinkDetailsUI : ListingDetailsScreen
{
    public LocalLink localLink = new();
    public Text txtname = null!;
    public Text txtShortDesc = null!;
    public Text txtAddress = null!;
    public Text txtWebsite = null!;
    public Text txtTel = null!;
    public Text txtEmail = null!;
    public Text txtDescription = null!;
    public Node otherLocalLinksParent = null!;
    public Func<Node, LocalLinkItemPreview> otherLocalLinkTemplate = null!;
    /// <summary>
    /// The strip's items in store order, replaced as a whole by BuildStrip; SetLocalLinkDetails
    /// searches it by num.
    /// </summary>
    public List<LocalLinkItemPreview> otherLocalLinkList = new();
    public ScrollRect scrollRectForOtherLocalLinks = null!;
    /// <summary>
    /// The contact values of the link on display, copied at each fill for the click handlers below.
    /// </summary>
    public string webSite = "";
    public string mobile = "";
    public string email = "";
    public Node contactDetailsParentObj = null!;

    /// <summary>The strip with its title, shown when there are other links.</summary>
    public Node otherLocalLinksTitle = null!;

    protected override int PictureCount => localLink.multiple_images.Count;

    protected override void LoadPage(ImageLoader page, int index)
    {
        var carouselPage = page.Node.GetComponent<CarouselPage>() ?? page.Node.AddComponent<CarouselPage>();
        carouselPage.img = page;
        carouselPage.LoadImage(localLink.multiple_images[index]);
    }

    // The records the strip was built from: a reload (a language change) brings new ones, and the strip follows them.
    private List<LocalLink> _stripOf = new();

    public override void OnScreenShowCalled()
    {
        // Comes before the fill, which looks for the current link's item in the finished strip.
        BuildStrip();
        base.OnScreenShowCalled();
        SetLocalLinkDetails();
        if (swipeControl != null) swipeControl.canSwipe = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Events.WebRequestCompleted += LocalLinksArrived;
    }

    protected override void OnDisable()
    {
        // Pairs with the subscription in OnEnable; without it a disabled screen would still be
        // called, and enabling it again would handle each answer twice.
        Events.WebRequestCompleted -= LocalLinksArrived;
        base.OnDisable();
    }

    private void LocalLinksArrived(API_TYPE type, string? obj)
    {
        // An empty strip has nothing to bring up to date: it is built when the screen is next
        // shown.
        if (type != API_TYPE.API_LOCAL_LINK || otherLocalLinksParent.Children.Count == 0) return;
        // The handler is told before the refill below, which reads CurrentLocalLink from it.
        TrailsHandler.instance?.FollowStore(type, obj);
        BuildStrip();
        if (IsCanvasEnabled) SetLocalLinkDetails();
    }

    /// <summary>One strip item per link of the store, in store order; built again only when the store holds other records.</summary>
    private void BuildStrip()
    {
        var links = ApiHandler.instance?.data.localLinks;
        // A missing or empty store leaves the strip as it is. Otherwise the records are compared
        // in order: a strip built from A, B stays for A, B but is rebuilt for B, A or A, B, C.
        if (links is not { Count: > 0 } || (otherLocalLinksParent.Children.Count > 0 && _stripOf.SequenceEqual(links))) return;
        // Loops over a copy, because destroying a child may change the list being walked.
        foreach (var child in otherLocalLinksParent.Children.ToArray()) child.Destroy();
        otherLocalLinkList = new List<LocalLinkItemPreview>();
        foreach (var link in links)
        {
            var item = otherLocalLinkTemplate(otherLocalLinksParent);
            item.SetData(link.num, link.title, link.cover_image, null);
            otherLocalLinkList.Add(item);
            Log.Info("added other local link");
        }
        // A copy, not the store's own list: that list would always equal itself, and records added
        // to it later would go unnoticed.
        _stripOf = links.ToList();
    }

    public void SetLocalLinkDetails()
    {
        localLink = TrailsHandler.instance?.CurrentLocalLink ?? new LocalLink();
        var link = localLink;
        // The previous fill hid one item, so all are switched on before the current link's is
        // hidden. If no item has its num, all stay visible; if several do, only the first is
        // hidden.
        foreach (var item in otherLocalLinkList) item.Node.SetActive(true);
        var shown = otherLocalLinkList.FirstOrDefault(i => i.num == link.num);
        shown?.Node.SetActive(false);
        // A store holding just the displayed link leaves no active item, so the title goes too;
        // with three links two items remain and it stays.
        otherLocalLinksTitle.SetActive(otherLocalLinkList.Any(i => i.Node.ActiveSelf));

        txtname.Content = link.title;
        txtShortDesc.Content = Listings.Description(link.sub_title);
        txtShortDesc.Node.SetActive(link.sub_title.Length > 0);
        txtDescription.Content = Listings.Description(link.description);

        // With no contact value the block is hidden as a whole, and its rows keep their old texts
        // unseen.
        if (link.address.Length == 0 && link.tel.Length == 0 && link.email.Length == 0 && link.website.Length == 0)
        {
            contactDetailsParentObj.SetActive(false);
        }
        else
        {
            contactDetailsParentObj.SetActive(true);
            Row(txtWebsite, link.website);
            Row(txtTel, link.tel);
            Row(txtEmail, link.email);
            Row(txtAddress, link.address);
        }
        webSite = link.website;
        mobile = link.tel;
        email = link.email;

        ShowPictures(link.cover_image, null);
        Refresh().Forget("ScreenLocalLinkDetailsUI.Refresh");
    }

    /// <summary>
    /// The text's parent is the row that is shown or hidden, so each text needs a parent of its
    /// own; a shared one would follow whichever value was set last.
    /// </summary>
    private static void Row(Text text, string value)
    {
        text.Content = value;
        text.Node.Parent!.SetActive(value.Length > 0);
    }

    public override async Task Refresh()
    {
        await UIController.instance.RefreshContent(contentSizeFitters);
        // The screen may have been destroyed during the wait, and its scroll views must not be
        // touched then.
        if (IsDestroyed) return;
        // Set after the layout refresh, because a normalised position depends on the content's
        // size.
        scrollRect.VerticalNormalizedPosition = 1f;
        scrollRectForOtherLocalLinks.HorizontalNormalizedPosition = 0f;
    }

    public override void OnScreenHideCalled()
    {
        if (swipeControl != null) swipeControl.canSwipe = false;
        base.OnScreenHideCalled();
    }

    public override void OnScreenHideAnimationCompleted()
    {
        base.OnScreenHideAnimationCompleted();
        StopAutoScrollImage();
        Clear();
        scrollRect.VerticalNormalizedPosition = 1f;
        scrollRectForOtherLocalLinks.HorizontalNormalizedPosition = 0f;
    }

    public override void OnBack()
    {
        base.OnBack();
        BackToLocalLinkList();
    }

    public void BackToLocalLinkList()
    {
        UIController.instance.ShowNextScreen(ScreenType.LocalLinks, 0.2f);
        if (TrailsHandler.instance != null) TrailsHandler.instance.CurrentTrailPoi = null;
    }

    // Every link goes through the link handler, which refuses what is not a web, phone or mail address.
    public void OnClickMoreInfo() => LinkOpener.OpenWeb(webSite);

    public void OpenMobilenumber() => LinkOpener.Open("tel:" + mobile);

    public void OpneMail() => LinkOpener.Open("mailto:" + email);
}
