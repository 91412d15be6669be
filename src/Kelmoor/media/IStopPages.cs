namespace Kelmoor.Media;

/// <summary>What the narration's mini-player asks of the stop pages; the trail screens implement it, the scene wires it.</summary>
public interface IStopPages
{
    /// <summary>True when the top screen is the page of this stop (its own bar shows the narration).</summary>
    bool IsShowing(Poi poi);

    /// <summary>Opens the stop's page, or shows the stop on the open stop page of its kind.</summary>
    void Open(Poi poi);
}
