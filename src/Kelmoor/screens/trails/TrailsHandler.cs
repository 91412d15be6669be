namespace Kelmoor;

/// <summary>The records the visitor has opened, handed from one screen to the next.</summary>
public class TrailsHandler : Singleton<TrailsHandler>
{
    public Trail? CurrentTrail;
    public Poi? CurrentTrailPoi;
    public LocalLink? CurrentLocalLink;
    public SculptureEvent? sculptureEvent;
    public VillageDiscount? villageDiscount;
}
