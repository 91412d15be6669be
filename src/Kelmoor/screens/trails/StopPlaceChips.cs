using Kelmoor.Platform;
using Kelmoor.Scenes.Kit;

namespace Kelmoor.UI;

/// <summary>A walking-trail stop's place: chips with the distance to it and "Nearest" (only while the visitor's position is known;
/// the row hides without them), and a check badge on its picture once it was visited.</summary>
public class StopPlaceChips : Component
{
    public Node distanceChip = null!, nearestChip = null!;
    public Text txtDistance = null!;

    /// <summary>The "visited" badge on the stop's picture.</summary>
    public Node? visitedBadge;

    /// <summary>Shows the place of the stop (nothing for a stop of another kind of trail); true when a chip is shown.</summary>
    public bool Show(Poi? poi)
    {
        bool walking = poi != null && TrailsHandler.instance?.CurrentTrail?.type == TRAIL_TYPE.Physical;
        var watch = walking ? ArrivalWatch.Live : null;
        double? metres = poi != null ? watch?.DistanceTo(poi.num) : null;
        bool nearest = poi != null && watch?.IsNearest(poi.num) == true;
        bool visited = walking && SavedDataHandler.Live?.IsVisited(poi!.num) == true;
        if (metres is { } m)
        {
            var text = StopDistance.Format(m, UICulture.Current);
            if (text != txtDistance.Content) Ui.SetChipText(txtDistance, text, 320);
        }
        distanceChip.SetActive(metres != null);
        nearestChip.SetActive(nearest);
        visitedBadge?.SetActive(visited);
        bool any = metres != null || nearest;
        Node.SetActive(any);
        return any;
    }
}
