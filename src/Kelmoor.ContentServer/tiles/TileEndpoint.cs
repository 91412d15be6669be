/*
 * Answers tile requests as middleware: a path outside /tiles/ goes on to the next handler, while
 * one inside it ends here with a PNG or a 404. Each map file gets one renderer, whose finished
 * tiles are kept as byte arrays; both live in static dictionaries for the life of the process.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Kelmoor.ContentServer.Tiles;

/// <summary>Serves the demo town's map tiles at /tiles/{z}/{x}/{y}.png, drawn on first request and kept in memory.</summary>
internal sealed partial class TileEndpoint(string? mapFile, RequestDelegate next)
{
    public const int MaxZoom = 19;

    // Shared by every server of the process: tests start many, and a tile never changes.
    private static readonly ConcurrentDictionary<string, Lazy<TileRenderer?>> Renderers = new();
    /// <summary>
    /// Concurrent requests may build several Lazy objects for one key, but only the stored one is
    /// evaluated, so a tile is not drawn twice.
    /// </summary>
    private static readonly ConcurrentDictionary<(string Map, int Z, int X, int Y), Lazy<byte[]>> Tiles = new();

    [GeneratedRegex(@"^/tiles/(\d{1,2})/(\d{1,7})/(\d{1,7})\.png$")]
    private static partial Regex TilePath();

    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (!path.StartsWith("/tiles/", StringComparison.Ordinal))
        {
            await next(context);
            return;
        }
        var match = TilePath().Match(path);
        var renderer = mapFile == null ? null : Renderers.GetOrAdd(mapFile, f => new Lazy<TileRenderer?>(() => File.Exists(f) ? new TileRenderer(TownMap.Load(f)) : null)).Value;
        if (!match.Success || renderer == null || !HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        int z = int.Parse(match.Groups[1].Value), x = int.Parse(match.Groups[2].Value), y = int.Parse(match.Groups[3].Value);
        // The zoom test comes first because it bounds the shift. Each axis has 1 << z tiles, so at
        // zoom 15 x and y run from 0 to 32767.
        if (z > MaxZoom || x >= 1 << z || y >= 1 << z)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var bytes = Tiles.GetOrAdd((mapFile!, z, x, y), k => new Lazy<byte[]>(() => renderer.Render(k.Z, k.X, k.Y))).Value;
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "image/png";
        context.Response.ContentLength = bytes.Length;
        context.Response.Headers.CacheControl = "public, max-age=86400";
        // HEAD gets the same headers, including the length of the drawn tile, but no body.
        if (HttpMethods.IsGet(context.Request.Method)) await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
    }
}
