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

    private void ListArrived(API_TYPE type, string? obj) => FollowStore(type, obj);

    /// <summary>After a list came from the server (a reload, a language change), points the selection it holds at the record
    /// of the same number in the new list: a screen must show the new record, not the one it was opened with. A list served
    /// from the store (no reply) changed nothing; a record the new list lacks stays.</summary>
    public void FollowStore(API_TYPE type, string? reply)
    {
        var data = ApiHandler.instance?.data;
        if (data == null || reply == null) return;
        switch (type)
        {
            case API_TYPE.API_TRAILS: CurrentTrail = Same(data.trails, CurrentTrail, t => t.num); break;
            case API_TYPE.API_TRAIL_POIS: CurrentTrailPoi = Same(data.trailPois, CurrentTrailPoi, p => p.num); break;
            case API_TYPE.API_LOCAL_LINK: CurrentLocalLink = Same(data.localLinks, CurrentLocalLink, l => l.num); break;
            case API_TYPE.API_EVENTS: sculptureEvent = Same(data.sculptureEvents, sculptureEvent, e => e.num); break;
            case API_TYPE.API_DISCOUNTS: villageDiscount = Same(data.villageDiscounts, villageDiscount, d => d.num); break;
        }
    }

    private static T? Same<T>(List<T>? list, T? current, Func<T, string> num) where T : class
    {
        if (current == null || list == null || list.Contains(current)) return current;
        string key = num(current);
        return list.FirstOrDefault(r => num(r) == key) ?? current;
    }
}
