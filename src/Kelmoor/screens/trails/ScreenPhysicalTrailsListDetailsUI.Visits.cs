using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

// The visit: "Mark as visited" (opening the page inside the stop's zone counts as a visit too) and the best quiz result.
public partial class ScreenPhysicalTrailsListDetailsUI
{
    public Button visitBtn = null!;
    public Text txtVisit = null!;
    public Image visitBg = null!;
    public QuizBestRibbon quizBest = null!;

    private SavedDataHandler? _listening;

    /// <summary>Records the visit when the visitor is at the stop, and shows the visit and the quiz result.</summary>
    private void ShowVisit()
    {
        var saved = SavedDataHandler.Live;
        if (saved != null && saved != _listening)
        {
            if (_listening != null) _listening.Changed -= RefreshVisit;
            saved.Changed += RefreshVisit;
            _listening = saved;
        }
        ArrivalWatch.Live?.VisitIfOnSite(poi);
        RefreshVisit();
    }

    public void RefreshVisit()
    {
        if (IsDestroyed) return;
        var saved = SavedDataHandler.Live;
        bool visited = saved?.IsVisited(poi.num) == true;
        txtVisit.Content = Localised(visited ? "Visited" : "Mark_Visited");
        // A visit marked by mistake can be taken back: the button stays live and asks first.
        visitBtn.Interactable = true;
        visitBg.Color = visited ? Theme.Primary.WithA(0.08f) : Theme.Surface;
        visitBg.Outline = visited ? null : new Outline(4f, Theme.Primary);
        quizBest.Show(poi);
    }

    /// <summary>The "Mark as visited" button: records the stop as visited and saves; on a visited stop it asks whether to take
    /// the visit back.</summary>
    public void MarkAsVisited()
    {
        var saved = SavedDataHandler.Live;
        if (saved == null) return;
        if (!saved.IsVisited(poi.num))
        {
            saved.MarkVisited(poi.num, poi.Name);
            RefreshVisit();
            return;
        }
        var c = UIController.instance;
        if (c.getScreen(ScreenType.PopupMSG) is not PopupMsgUI popup) return;
        var stop = poi;
        popup.SetConfirm(Localised("Visit_Undo_Title"), string.Format(Localised("Visit_Undo_Message"), stop.Name), Localised("Visit_Undo"), Localised("Cancel"),
            () => UnmarkVisited(stop));
        c.ShowScreen(ScreenType.PopupMSG);
    }

    private void UnmarkVisited(Poi stop)
    {
        SavedDataHandler.Live?.UnmarkVisited(stop.num);
        // Standing in the zone would count the page as a visit again at once.
        ArrivalWatch.Live?.ForgetVisit(stop.num);
        RefreshVisit();
    }

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.Changed -= RefreshVisit;
        _listening = null;
        base.OnDestroy();
    }
}
