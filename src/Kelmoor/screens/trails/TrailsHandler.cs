namespace Kelmoor;

/// <summary>The records the visitor has opened, handed from one screen to the next.</summary>
public class TrailsHandler : Singleton<TrailsHandler>
{
    public Trail? CurrentTrail;
    public Poi? CurrentTrailPoi;
    public LocalLink? CurrentLocalLink;
    public SculptureEvent? sculptureEvent;
    public VillageDiscount? villageDiscount;

    protected override void OnEnable() => Events.WebRequestCompleted += ListArrived;

    protected override void OnDisable() => Events.WebRequestCompleted -= ListArrived;

    private void ListArrived(API_TYPE type, string? obj) => FollowStore();

    /// <summary>Points each selection at the record of the same number in the store as it is now: a reload (a language change)
    /// replaces every record, and a screen must show the new one, not the one it was opened with. A selection the new
    /// lists do not have yet stays until they do.</summary>
    public void FollowStore()
    {
        var data = ApiHandler.instance?.data;
        if (data == null) return;
        CurrentTrail = Same(data.trails, CurrentTrail, t => t.num);
        CurrentTrailPoi = Same(data.trailPois, CurrentTrailPoi, p => p.num);
        CurrentLocalLink = Same(data.localLinks, CurrentLocalLink, l => l.num);
        sculptureEvent = Same(data.sculptureEvents, sculptureEvent, e => e.num);
        villageDiscount = Same(data.villageDiscounts, villageDiscount, d => d.num);
    }

    private static T? Same<T>(List<T>? list, T? current, Func<T, string> num) where T : class
    {
        if (current == null || list == null || list.Contains(current)) return current;
        string key = num(current);
        return list.FirstOrDefault(r => num(r) == key) ?? current;
    }
}
