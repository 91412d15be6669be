namespace Kelmoor.ContentServer;

/// <summary>Where the content server finds its files and where it listens.</summary>
public sealed class ContentServerOptions
{
    /// <summary>Folder with common/ and one folder per isocode; default: demo/content of the repository.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Folder served under /media/; default: demo/media beside the content folder.</summary>
    public string? MediaRoot { get; set; }

    /// <summary>Folder served under /web/ (pages the app opens in its web view); default: demo/web.</summary>
    public string? WebRoot { get; set; }

    /// <summary>GeoJSON of the town drawn as map tiles under /tiles/; default: demo/map/kelmoor.geojson.</summary>
    public string? MapFile { get; set; }

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Writes one line per request to <see cref="Log"/>.</summary>
    public bool Verbose { get; set; }

    /// <summary>Where verbose lines go; the console when not set.</summary>
    public TextWriter? Log { get; set; }

    /// <summary>Serves /admin/faults and /admin/requests (loopback only, like everything else).</summary>
    public bool EnableAdmin { get; set; } = true;

    /// <summary>The token admin requests must carry; a new random one for each run when not set.</summary>
    public string? AdminToken { get; set; }
}
