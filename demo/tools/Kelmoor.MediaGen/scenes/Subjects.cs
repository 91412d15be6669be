/*
 * Maps a picture's file name and the names of its sources to a subject, and a subject to the scene
 * that paints it. For tries the prefix table first, then the sources, and falls back to a
 * landscape; SceneFor turns the answer into a new Scene.
 */
namespace Kelmoor.MediaGen.Scenes;

public enum PictureSubject { Sculpture, Landscape, Street, Event, Offer, Link, Walkthrough }

/// <summary>Chooses what a picture shows: its file name first, then what kind of record names it.</summary>
public static class Subjects
{
    /// <summary>
    /// Entries must be lower case, because For lowers the name and compares ordinally.
    /// </summary>
    static readonly (string Prefix, PictureSubject Subject)[] Prefixes =
    [
        ("sculpture", PictureSubject.Sculpture), ("landscape", PictureSubject.Landscape), ("street", PictureSubject.Street),
        ("event", PictureSubject.Event), ("offer", PictureSubject.Offer), ("link", PictureSubject.Link),
        ("walkthrough", PictureSubject.Walkthrough), ("trail", PictureSubject.Landscape), ("village", PictureSubject.Street),
        ("stop", PictureSubject.Sculpture), ("poi", PictureSubject.Sculpture), ("shop", PictureSubject.Offer),
        ("cafe", PictureSubject.Offer), ("market", PictureSubject.Event),
    ];

    /// <summary>
    /// The match is exact and case-sensitive, so pass a lower-case word. pano and flag count as
    /// prefixes but have no subject, so for them For goes on to the sources.
    /// </summary>
    public static bool IsPrefix(string word) =>
        Prefixes.Any(p => p.Prefix == word) || word is "pano" or "flag";

    public static PictureSubject For(string fileName, IEnumerable<string> sources)
    {
        var name = fileName.ToLowerInvariant();
        foreach (var (prefix, subject) in Prefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return subject;
        // The first source to match decides, whatever follows it. Within one source the order of
        // the tests counts: "event-links" gives Event, not Link.
        foreach (var s in sources.Select(s => s.ToLowerInvariant()))
        {
            if (s.Contains("poi")) return PictureSubject.Sculpture;
            if (s.Contains("event")) return PictureSubject.Event;
            if (s.Contains("discount") || s.Contains("offer")) return PictureSubject.Offer;
            if (s.Contains("link")) return PictureSubject.Link;
            if (s.Contains("loading") || s.Contains("walkthrough")) return PictureSubject.Walkthrough;
        }
        return PictureSubject.Landscape;
    }

    public static Scene SceneFor(PictureSubject subject) => subject switch
    {
        PictureSubject.Sculpture => new SculptureScene(),
        PictureSubject.Landscape => new LandscapeScene(),
        PictureSubject.Street => new StreetScene(),
        PictureSubject.Event => new EventScene(),
        PictureSubject.Offer => new OfferScene(),
        PictureSubject.Link => new LinkScene(),
        _ => new WalkthroughScene(),
    };
}
