/*
 * Lists the offers in ApiHandler's data as cards under contentParent. Each completed offers
 * request replaces all cards, collects the size fitters again and refreshes the layout. Showing
 * the screen adds no cards: it asks the existing ones for their pictures, and the end of the show
 * animation refreshes the layout once more.
 */
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The village offers as the server lists them, one card each; a friendly card when there are none.</summary>
public class ScreenVillageDiscountUI : UIScreenView
{
    public Text txtTitle = null!;
    public Func<Node, DiscountCeil> discountCeilTemplate = null!;
    public Node contentParent = null!;
    public ScrollRect scrollRect = null!;
    public Component?[] contentSizeFitters = Array.Empty<Component?>();

    /// <summary>Shown instead of a blank list.</summary>
    public Node emptyCard = null!;

    protected override void OnEnable() => Events.WebRequestCompleted += VillageDiscountCallBack;

    /// <summary>
    /// Ends the subscription made in OnEnable, so enabling the screen again does not rebuild the
    /// list twice for one answer.
    /// </summary>
    protected override void OnDisable() => Events.WebRequestCompleted -= VillageDiscountCallBack;

    protected override void Start()
    {
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
    }

    public void VillageDiscountCallBack(API_TYPE type, string? obj)
    {
        if (type != API_TYPE.API_DISCOUNTS) return;
        foreach (var row in contentParent.Children.ToArray()) row.Destroy();
        // A missing store counts as an empty list, so the card for no offers appears.
        var offers = ApiHandler.instance?.data.villageDiscounts ?? new List<VillageDiscount>();
        emptyCard.SetActive(offers.Count == 0);
        foreach (var offer in offers) discountCeilTemplate(contentParent).SetData(offer);
        // Collected after the new cards are in place, so that theirs are included; Refresh uses
        // this array until the next answer.
        contentSizeFitters = Enumerable.Reverse(Node.GetComponentsInChildren<ContentSizeFitter>(true)).Cast<Component?>().ToArray();
        Refresh().Forget("ScreenVillageDiscountUI.Refresh");
    }

    public override void OnScreenShowCalled()
    {
        base.OnScreenShowCalled();
        // Catches up on pictures that cards built while the screen was hidden may have put off.
        foreach (var row in contentParent.GetComponentsInChildren<DiscountCeil>()) row.LoadPicture();
    }

    public override void OnScreenShowAnimationCompleted()
    {
        base.OnScreenShowAnimationCompleted();
        Refresh().Forget("ScreenVillageDiscountUI.Refresh");
    }

    public Task Refresh() => UIController.instance.RefreshContent(contentSizeFitters);

    public override void OnBack() => BackToSculpture();

    public void BackToSculpture() => UIController.instance.ShowNextScreen(ScreenType.TrailList, 0.2f);
}
