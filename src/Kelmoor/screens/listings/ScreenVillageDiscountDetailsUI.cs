/*
 * Shows one offer, taken from TrailsHandler's villageDiscount, with a description that folds and
 * unfolds. SetDiscountDetails fills the page, measures the whole description and leaves it
 * unfolded, whatever state the previous offer was left in. A tap runs ReadMoreAndLess, which moves
 * the mask between initHeight and targetHeight and swaps two copies of the text, one sized for
 * each state. The routine, the tap handler and the fill share isSamllContent and _folding, so a
 * change to one has to respect the others.
 */
using Kelmoor.Scenes.Kit;
using System.Collections;
using System.Numerics;
using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One offer: picture, closing date, the description that folds and unfolds, contact rows, its map and sharing.</summary>
public class ScreenVillageDiscountDetailsUI : ListingDetailsScreen
{
    public VillageDiscount _villageDiscount = new();
    public Text txtTitle = null!;
    public Text txtShorDesc = null!;
    public Text txtDescription = null!;
    /// <summary>
    /// Holds the same text as txtDescription but sized to the folded height; visible only while the
    /// description is folded.
    /// </summary>
    public Text txtDescriptionLess = null!;
    public Text txtMobile = null!;
    public Text txtEmail = null!;
    public Text txtAddress = null!;
    public Text txtStartDate = null!;
    public Text txtReadMoreBtn = null!;
    public Node errow = null!;

    /// <summary>The mask around the description; its height is what folds.</summary>
    public LayoutElement detailMaskRect = null!;

    /// <summary>The unfolded height: the whole description's, measured at each fill.</summary>
    public float initHeight;

    /// <summary>The folded height, a setting of the screen (four lines of the description's type).</summary>
    public float targetHeight = 210f;

    /// <summary>The description's width in the page's column.</summary>
    public float descriptionWidth = 888f;

    public string description = "";
    /// <summary>
    /// True while the description is folded. It changes only at the end of a move or at a new fill,
    /// and gives the next tap its direction.
    /// </summary>
    public bool isSamllContent;
    public float t;
    /// <summary>
    /// The length of a move in seconds, against which t counts up; at zero the loop is skipped and
    /// the mask jumps to its final height.
    /// </summary>
    public float d = 0.15f;

    /// <summary>The read-more control; shown only when the description is longer than the folded height.</summary>
    public Node readMoreObj = null!;

    public Node contactDetailsParentObj = null!;
    public Node addressRow = null!, mobileRow = null!, emailRow = null!;

    /// <summary>
    /// True while the mask is moving, so that further taps are ignored.
    /// </summary>
    private bool _folding;

    public override void OnScreenShowCalled()
    {
        ListenForShareData(true);
        SetDiscountDetails();
        base.OnScreenShowCalled();
    }

    public override void OnScreenHideCalled()
    {
        ListenForShareData(false);
        base.OnScreenHideCalled();
    }

    public void SetDiscountDetails()
    {
        _villageDiscount = TrailsHandler.instance?.villageDiscount ?? new VillageDiscount();
        var offer = _villageDiscount;
        ShowPictures(offer.image, offer.texture2D);
        txtTitle.Content = offer.business_name;
        txtShorDesc.Content = offer.short_description;
        txtShorDesc.Node.SetActive(offer.short_description.Length > 0);

        description = Listings.Description(offer.full_description);
        txtDescription.Content = description;
        txtDescriptionLess.Content = description;
        // A fold still running for the previous offer would go on changing the mask and texts set
        // below. The name must match the one given to StartRoutine.
        StopRoutine(nameof(ReadMoreAndLess));
        // A stopped routine never reaches its own reset, and with the flag left set every later
        // tap would be ignored.
        _folding = false;
        isSamllContent = false;
        txtDescription.Node.SetActive(true);
        txtDescriptionLess.Node.SetActive(false);
        // Measured at the column's width: before the first layout the text's own rectangle is not that yet.
        initHeight = txtDescription.GetPreferredHeight(descriptionWidth);
        SizeText(txtDescription, initHeight);
        SizeText(txtDescriptionLess, targetHeight);
        SetMaskHeight(initHeight);
        // The margin of one unit keeps the control away when folding would hide next to nothing:
        // with a folded height of 210, a text of 210.5 gets none and one of 212 does.
        readMoreObj.SetActive(initHeight > targetHeight + 1);
        txtReadMoreBtn.Content = Listings.Localised("Read_Less");
        // The page opens unfolded, so the arrow is flipped upside down to go with "Read_Less";
        // folding sets its scale back to 1.
        errow.LocalScale = new Vector3(1, -1, 1);

        txtMobile.Content = offer.tel;
        txtEmail.Content = offer.email;
        txtAddress.Content = offer.address;
        addressRow.SetActive(offer.address.Length > 0);
        mobileRow.SetActive(offer.tel.Length > 0);
        emailRow.SetActive(offer.email.Length > 0);
        contactDetailsParentObj.SetActive(addressRow.ActiveSelf || mobileRow.ActiveSelf || emailRow.ActiveSelf);

        // The same limit as in ShortDate, which gives null for four characters or fewer; a longer
        // date that cannot be read hides the chip below.
        if (offer.end_date.Length < 5) txtStartDate.Node.Parent!.SetActive(false);
        else
        {
            Log.Error("Start Date : " + offer.end_date);
            var date = Listings.ShortDate(offer.end_date, "offer \"" + offer.business_name + "\"");
            txtStartDate.Node.Parent!.SetActive(date != null);
            if (date != null) Ui.SetChipText(txtStartDate, Listings.ValidUntil(date));
        }
        Refresh().Forget("ScreenVillageDiscountDetailsUI.Refresh");
    }

    /// <summary>
    /// Stretches the text across its parent's width and hangs it from the top edge. With a height
    /// of 210 the lower edge lies 210 below the top, so a shrinking mask cuts off the last lines
    /// and the first stay in place.
    /// </summary>
    private static void SizeText(Text text, float height)
    {
        var n = text.Node;
        n.AnchorMin = new Vector2(0, 1);
        n.AnchorMax = new Vector2(1, 1);
        n.Pivot = new Vector2(0.5f, 1);
        n.OffsetMin = new Vector2(0, -height);
        n.OffsetMax = Vector2.Zero;
    }

    private void SetMaskHeight(float height)
    {
        // The minimum is set along with the preferred height, so the layout cannot squeeze the
        // mask below the height asked for.
        detailMaskRect.PreferredHeight = height;
        detailMaskRect.MinHeight = height;
    }

    /// <summary>The mask's height <paramref name="p"/> of the way through a fold (from unfolded to folded) or an unfold.</summary>
    public static float FoldHeight(bool unfolding, float unfolded, float folded, float p)
    {
        // The last frame usually overshoots: 0.16 of 0.15 seconds would be 1.07 and is cut to 1.
        // Halfway between 600 and 210 the height is 405 in both directions.
        p = Math.Clamp(p, 0f, 1f);
        return unfolding ? folded + (unfolded - folded) * p : unfolded + (folded - unfolded) * p;
    }

    /// <summary>Folds the description to its first lines, or unfolds it, with the mask's height animated over <see cref="d"/> seconds.</summary>
    public void OnClickReadMoreAndLess()
    {
        // A tap during the move would start from a height the mask does not have.
        if (_folding) return;
        StartRoutine(ReadMoreAndLess(), nameof(ReadMoreAndLess));
    }

    private IEnumerator ReadMoreAndLess()
    {
        _folding = true;
        t = 0;
        // Read once, before the flag changes at the end, so the direction holds for the whole
        // move.
        bool unfolding = isSamllContent;
        if (unfolding)
        {
            // When unfolding, the full text is put in before the mask grows, so the lines are
            // there as they are uncovered; when folding, the swap waits until the mask has shrunk.
            txtDescription.Node.SetActive(true);
            txtDescriptionLess.Node.SetActive(false);
            txtReadMoreBtn.Content = Listings.Localised("Read_Less");
            errow.LocalScale = new Vector3(1, -1, 1);
        }
        else
        {
            txtReadMoreBtn.Content = Listings.Localised("Read_More");
            errow.LocalScale = new Vector3(1, 1, 1);
        }
        while (t < d)
        {
            t += Time.DeltaTime;
            SetMaskHeight(FoldHeight(unfolding, initHeight, targetHeight, t / d));
            yield return null;
        }
        // Sets the exact end height, also when the loop did not run at all.
        SetMaskHeight(unfolding ? initHeight : targetHeight);
        if (!unfolding)
        {
            txtDescriptionLess.Node.SetActive(true);
            txtDescription.Node.SetActive(false);
        }
        isSamllContent = !unfolding;
        _folding = false;
        // The page's height has changed, so its layout is refreshed directly; Refresh would also
        // scroll back and take the reader away from the text.
        UIController.instance.RefreshContent(contentSizeFitters).Forget("ScreenVillageDiscountDetailsUI.RefreshContent");
    }

    public override async Task Refresh()
    {
        await Wait.Delay(0.2f);
        if (IsDestroyed) return;
        await UIController.instance.RefreshContent(contentSizeFitters);
        // Checked after each wait, since the screen can be destroyed during either.
        if (IsDestroyed) return;
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    public override void OnBack()
    {
        base.OnBack();
        BackToVillageDiscount();
    }

    public void BackToVillageDiscount()
    {
        // Drops the chosen offer from the handler only; _villageDiscount keeps it, so the page
        // stays filled while it closes.
        if (TrailsHandler.instance != null) TrailsHandler.instance.villageDiscount = null;
        UIController.instance.ShowNextScreen(ScreenType.VillageDiscount, 0.2f);
    }

    public void OpenMobilenumber() => LinkOpener.Open("tel:" + _villageDiscount.tel);

    public void OpneMail() => LinkOpener.Open("mailto:" + _villageDiscount.email);

    public void OnClickOpenMap()
    {
        // Both coordinates must be numbers; otherwise a message appears and the map is not opened.
        if (!Listings.HasLocation(_villageDiscount.latitude, _villageDiscount.longitude))
        {
            UIController.instance.ShowPopupMsg(UITextTables.Text("Oops"), UITextTables.Text("Popup_Offer_Location"));
            return;
        }
        Log.Info("Show Direction on map.");
        UIController.instance.ShowNextScreen(ScreenType.DiscountPoiMap, 0.2f);
    }

    protected override string ShareTitle => _villageDiscount.business_name;

    protected override string ComposeShareText() => Listings.DiscountShareText(_villageDiscount);

    protected override void OnShareDataArrived(API_TYPE type) => Log.Error("========>>>>>>>    " + type);
}
