using System.Collections;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>What the event, offer and local link pages share: the picture or carousel, the page's relayout and the share that waits for the share data.</summary>
public abstract class ListingDetailsScreen : UIScreenView
{
    public ImageLoader bg = null!;
    public ScrollRect scrollRect = null!;
    public Node? ObjCarousel;
    public Func<Node, ImageLoader> imgTemplate = null!;
    public Func<Node, Toggle> dotTrackTemplate = null!;
    public Node carouselImgParent = null!;
    public Node dotParent = null!;
    public ScrollControl scrollControl = null!;
    public SwipeControl? swipeControl;
    public List<Node> imgs = new();
    public List<Toggle> dots = new();
    public float time = 4f;
    public Component?[] contentSizeFitters = Array.Empty<Component?>();

    /// <summary>A share is waiting for the share data.</summary>
    public bool isShareInit;

    /// <summary>The composed share text.</summary>
    public string shareStr = "";

    // Bumped at every fill, so a carousel still being built for the previous record stands down.
    private int _fill;

    protected override void Start()
    {
        imgs = new List<Node>();
        dots = new List<Toggle>();
        contentSizeFitters = Enumerable.Reverse(Node.GetComponentsInChildren<ContentSizeFitter>(true)).Cast<Component?>().ToArray();
        if (ObjCarousel != null) swipeControl = ObjCarousel.GetComponentInChildren<SwipeControl>(true);
    }

    /// <summary>The record's picture addresses for the carousel, in order.</summary>
    protected virtual int PictureCount => 0;

    /// <summary>Loads picture <paramref name="index"/> of the record into a carousel page.</summary>
    protected virtual void LoadPage(ImageLoader page, int index) { }

    /// <summary>One picture, or the carousel when the record has more than one.</summary>
    protected void ShowPictures(string single, Texture? texture)
    {
        _fill++;
        if (ObjCarousel != null && PictureCount > 1)
        {
            bg.Node.SetActive(false);
            ObjCarousel.SetActive(true);
            LoadImages().Forget("ListingDetailsScreen.LoadImages");
            return;
        }
        StopAutoScrollImage();
        if (ObjCarousel != null)
        {
            Clear();
            ObjCarousel.SetActive(false);
        }
        bg.Node.SetActive(true);
        bg.Downloading(single, texture);
    }

    public async Task LoadImages()
    {
        StopAutoScrollImage();
        Clear();
        int fill = _fill;
        for (int i = 0; i < PictureCount; i++)
        {
            var page = imgTemplate(carouselImgParent);
            LoadPage(page, i);
            CarouselPages.Add(page.Node, dotTrackTemplate, dotParent, imgs, dots);
        }
        await Wait.Delay(0.2f);
        if (IsDestroyed || fill != _fill || ObjCarousel is not { ActiveInHierarchy: true }) return;
        CarouselPages.Start(scrollControl, imgs, dots, GetType().Name);
        StartRoutine(AutoScrollImages(), nameof(AutoScrollImages));
    }

    /// <summary>One page forward every <see cref="time"/> seconds, wrapping from the last to the first, for records with two pictures or more.</summary>
    public IEnumerator AutoScrollImages() => CarouselPages.Advance(scrollControl, time, PictureCount);

    public void StopAutoScrollImage() => StopRoutine(nameof(AutoScrollImages));

    /// <summary>Destroys every page and dot at once.</summary>
    public void Clear()
    {
        if (ObjCarousel == null) return;
        CarouselPages.Clear(imgs, dots, carouselImgParent, dotParent, scrollControl);
    }

    /// <summary>Re-runs the page's layout and scrolls it to the top.</summary>
    public virtual async Task Refresh()
    {
        await Wait.Delay(0.2f);
        if (IsDestroyed) return;
        await UIController.instance.RefreshContent(contentSizeFitters);
        if (IsDestroyed) return;
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>The record's name, the share sheet's title (for the pages that share).</summary>
    protected virtual string ShareTitle => "";

    /// <summary>The record's share text (for the pages that share).</summary>
    protected virtual string ComposeShareText() => "";

    /// <summary>Shares the record, or fetches the share data first (with the loading overlay) and shares when it is in.</summary>
    public void OnClickShare()
    {
        shareStr = ComposeShareText();
        var loader = ApiHandler.instance;
        if (loader == null || loader.IsDestroyed)
        {
            Log.Error("No content loader: nothing can be shared.");
            return;
        }
        if (loader.data.shareWithOther == null)
        {
            // Noted before the request: its reply must find the share waiting.
            isShareInit = true;
            loader.GetShareWithOthers(true);
            return;
        }
        Listings.OpenShareSheet(ShareTitle, shareStr);
    }

    /// <summary>Completes a share that waited, when the share data arrives; every other notification is ignored.</summary>
    public void ShareWithOtherCallBack(API_TYPE type, string? data)
    {
        if (type != API_TYPE.API_SHARE_WITH_OTHER || !isShareInit) return;
        OnShareDataArrived(type);
        StartRoutine(ShareWhenLoaded(), nameof(ShareWhenLoaded));
    }

    protected virtual void OnShareDataArrived(API_TYPE type) { }

    private IEnumerator ShareWhenLoaded()
    {
        yield return Wait.Seconds(0.2f);
        isShareInit = false;
        Listings.OpenShareSheet(ShareTitle, shareStr);
    }

    protected void ListenForShareData(bool on)
    {
        Events.WebRequestCompleted -= ShareWithOtherCallBack;
        if (on) Events.WebRequestCompleted += ShareWithOtherCallBack;
    }

    protected override void OnDestroy()
    {
        ListenForShareData(false);
        base.OnDestroy();
    }
}
