using System.Collections;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>What both stop detail screens share: the picture or carousel, the texts, the inline video and the strip of the trail's other stops.</summary>
public abstract class StopDetailsScreen : UIScreenView, IPoiDetails
{
    public Poi poi = new();
    public ImageLoader bg = null!;
    public Text txtname = null!;
    public Text txtShortDesc = null!;
    public Text txtDescription = null!;
    public Node otherPoisParent = null!;
    public Func<Node, PoiItemPreview> otherPoi = null!;
    public ScrollRect scrollRect = null!;
    public Node ObjCarousel = null!;
    public Func<Node, CarouselPage> imgTemplate = null!;
    public Func<Node, Toggle> dotTrackTemplate = null!;
    public Node carouselImgParent = null!;
    public Node dotParent = null!;
    public ScrollControl scrollControl = null!;
    public SwipeControl? swipeControl;
    public InlineVideoController inlineVideoController = null!;
    public Component?[] contentSizeFitters = Array.Empty<Component?>();
    public List<Node> imgs = new();
    public List<Toggle> dots = new();
    public List<PoiItemPreview> otherPoiList = new();
    public float time = 4f;
    public Node image360BtnObj = null!;
    public Node video360BtnObj = null!;
    public Node guideBtnObj = null!;
    public Node quizBtnObj = null!;

    /// <summary>The header: the trail's title.</summary>
    public Text txtHeader = null!;

    /// <summary>The narration controls (shown when the stop has a narration); the app's narration player plays.</summary>
    public NarrationBar narrationBar = null!;

    protected override void Start()
    {
        imgs = new List<Node>();
        dots = new List<Toggle>();
        contentSizeFitters = Enumerable.Reverse(Node.GetComponentsInChildren<ContentSizeFitter>(true)).Cast<Component?>().ToArray();
        swipeControl = ObjCarousel.GetComponentInChildren<SwipeControl>(true);
    }

    public override void OnScreenShowCalled()
    {
        // Shown again without having hidden (back from the stop's map): the strip's items stay, and so must the list that
        // marks them, or the next jump would leave the current stop shown and the previous one hidden.
        otherPoiList = otherPoisParent.Children.Select(c => c.GetComponent<PoiItemPreview>()).OfType<PoiItemPreview>().ToList();
        var pois = ApiHandler.instance?.data.trailPois;
        var trail = TrailsHandler.instance?.CurrentTrail;
        if (otherPoisParent.Children.Count == 0 && pois is { Count: > 0 } && trail != null)
        {
            foreach (var p in pois.Where(p => p.intro_id == trail.num))
            {
                var item = otherPoi(otherPoisParent);
                item.SetData(p.num, p.Name, p.thumbnail);
                otherPoiList.Add(item);
            }
        }
        SetPoiDetails();
        ToggleCanvasElements(true);
        if (swipeControl != null) swipeControl.canSwipe = true;
    }

    public abstract void SetPoiDetails();

    /// <summary>The start of every fill: the stop, the header and the inline video.</summary>
    protected void TakeStopAndVideo()
    {
        inlineVideoController.RemovePlayer();
        poi = TrailsHandler.instance?.CurrentTrailPoi ?? new Poi();
        txtHeader.Content = TrailsHandler.instance?.CurrentTrail?.title ?? "";
        if (poi.standard_video_file_url.Length > 0) inlineVideoController.LoadPlayer(false, poi.standard_video_file_url);
        else if (poi.standard_video_stream_url.Length > 0) inlineVideoController.LoadPlayer(true, poi.standard_video_stream_url);
        else
        {
            inlineVideoController.ToggleVideoParent(false);
            Log.Error("=======>>>>>>> Standard Video url is Null.");
        }
    }

    /// <summary>Only the media buttons with something behind them: a button that could only answer "not available" would mislead.</summary>
    protected void ShowMediaButtons()
    {
        image360BtnObj.SetActive(StopDetails.Has360Image(poi));
        // Follows the 360° video itself, not the standard video.
        video360BtnObj.SetActive(StopDetails.Has360Video(poi));
        guideBtnObj.SetActive(StopDetails.HasGuidance(poi));
        quizBtnObj.SetActive(StopDetails.HasQuiz(poi));
    }

    /// <summary>An action row with no button left takes no room on the page.</summary>
    protected void FoldEmptyActionRow()
    {
        var row = guideBtnObj.Parent;
        row?.SetActive(row.Children.Any(c => c.ActiveSelf));
    }

    /// <summary>The narration controls for the stop; a narration playing for another stop plays on.</summary>
    protected void ShowNarration() => narrationBar.Show(poi);

    /// <summary>One picture, or the carousel when the stop has more than one.</summary>
    protected void ShowPictures()
    {
        if (poi.poi_images.Count > 1)
        {
            bg.Node.SetActive(false);
            ObjCarousel.SetActive(true);
            LoadImages().Forget("StopDetailsScreen.LoadImages");
        }
        else
        {
            StopAutoScrollImage();
            Clear();
            ObjCarousel.SetActive(false);
            bg.Node.SetActive(true);
            bg.Downloading(poi.thumbnail, poi.texture2D);
        }
    }

    /// <summary>Hides the current stop's item in the strip and shows the others.</summary>
    protected void MarkStrip()
    {
        foreach (var item in otherPoiList) item.Node.SetActive(item.poiId != poi.num);
    }

    public virtual async Task Refresh()
    {
        await UIController.instance.RefreshContent(contentSizeFitters);
        if (IsDestroyed) return;
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    public async Task LoadImages()
    {
        StopAutoScrollImage();
        Clear();
        var shown = poi;
        foreach (var picture in poi.poi_images)
        {
            var page = imgTemplate(carouselImgParent);
            page.LoadImage(picture);
            CarouselPages.Add(page.Node, dotTrackTemplate, dotParent, imgs, dots);
        }
        await Wait.Delay(0.2f);
        // Another stop came in meanwhile: its own build takes over.
        if (IsDestroyed || shown != poi || !ObjCarousel.ActiveInHierarchy) return;
        CarouselPages.Start(scrollControl, imgs, dots, GetType().Name);
        StartRoutine(AutoScrollImages(), nameof(AutoScrollImages));
    }

    /// <summary>One page forward every <see cref="time"/> seconds, for as long as the stop has two pictures or more.</summary>
    public IEnumerator AutoScrollImages() => CarouselPages.Advance(scrollControl, time, poi.poi_images.Count);

    public void StopAutoScrollImage() => StopRoutine(nameof(AutoScrollImages));

    /// <summary>Destroys every page and dot at once.</summary>
    public void Clear()
    {
        CarouselPages.Clear(imgs, dots, carouselImgParent, dotParent, scrollControl);
    }

    public override void OnScreenHideCalled()
    {
        if (swipeControl != null) swipeControl.canSwipe = false;
        base.OnScreenHideCalled();
    }

    public override void OnScreenHideAnimationCompleted()
    {
        foreach (var item in otherPoisParent.Children.ToArray()) item.Destroy();
        otherPoiList.Clear();
        ToggleCanvasElements(false);
        StopAutoScrollImage();
        Clear();
        inlineVideoController.RemovePlayer();
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    protected static string Localised(string key) => Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, key) : key;
}
