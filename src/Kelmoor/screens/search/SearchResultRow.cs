using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>One search result: picture, title and subtitle of a record; a tap opens it as its own list would.</summary>
public class SearchResultRow : Component
{
    public ImageLoader bg = null!;
    public Text txtTitle = null!;
    public Text txtSubtitle = null!;
    public SearchEntry? entry;
    private string? _picture;

    public void SetEntry(SearchEntry e)
    {
        entry = e;
        txtTitle.Content = e.Title;
        txtSubtitle.Content = e.Subtitle;
        txtSubtitle.Node.SetActive(e.Subtitle.Length > 0);
        // A reused row keeps its picture when the record's is the same.
        if (_picture == e.Picture) return;
        _picture = e.Picture;
        bg.Downloading(e.Picture, e.Texture);
    }

    public void OnClickResult()
    {
        if (entry != null) Open(entry);
    }

    /// <summary>Opens a record's screen with the record set, the way the trail, stop, event, offer and link lists open theirs.</summary>
    public static void Open(SearchEntry e)
    {
        var data = ApiHandler.instance?.data;
        switch (e.Record)
        {
            case Trail trail:
                SculptureTrail.Open(trail, data?.trailPois.Count(p => p.intro_id == trail.num) ?? 0);
                break;
            case Poi poi:
                SculpTrailPoi.OpenDetails(poi, data?.trails.FirstOrDefault(t => t.num == poi.intro_id));
                break;
            case SculptureEvent ev:
                EventCeil.Open(ev);
                break;
            case VillageDiscount offer:
                DiscountCeil.Open(offer);
                break;
            case LocalLink link:
                LocalLinkPoi.Open(link);
                break;
        }
    }
}
