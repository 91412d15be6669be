using System.IO.Compression;
using System.Text;
using Kelmoor.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Kelmoor.Tests.Faults;

public class ReplyLimitTests
{
    public enum Huge
    {
        /// <summary>800 MB of JSON, chunked with no declared length.</summary>
        Streamed,
        /// <summary>A 50 MB JSON envelope packed by gzip into about 50 KB.</summary>
        Packed,
        /// <summary>A declared length of 800 MB.</summary>
        Declared,
    }

    private const long Mb = 1024 * 1024;

    [Theory]
    [InlineData(Huge.Streamed)]
    [InlineData(Huge.Packed)]
    [InlineData(Huge.Declared)]
    public void A_reply_over_the_limit_fails_like_a_broken_one_before_it_is_all_read_and_the_log_keeps_its_start(Huge kind)
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        long sent = 0;
        rig.Scripted!.Script = (key, _) => key.StartsWith("pois.php") ? new ScriptedReply(200, "") { Write = ctx => WriteHuge(ctx, kind, n => Interlocked.Add(ref sent, n)) } : null;
        string? good = null, failed = null;
        var url = Services.RequestUrl("pois.php", false);
        _ = Services.SendGet(url, false, r => good = r, r => failed = r);
        rig.StepUntil(() => failed != null || good != null, 120, "the reply");

        Assert.Null(good);
        Assert.True(failed!.Length <= 4096, $"{failed.Length} characters kept of the failed body");
        var line = Assert.Single(rig.LogLines, l => l.StartsWith(url + " API ERROR : "));
        Assert.True(line.Length < url.Length + Services.LoggedBodyChars + 100, $"a log line of {line.Length} characters");
        Assert.Contains(rig.LogLines, l => l.StartsWith(url + " FAILED : the reply is larger than the limit of " + Services.MaxReplyBytes + " bytes"));
        // Reading stopped at the limit: the sender got no further than the limit and what the sockets buffer.
        Assert.True(Interlocked.Read(ref sent) < Services.MaxReplyBytes + 64 * Mb, $"{Interlocked.Read(ref sent) / Mb} MB were sent");
    }

    [Fact]
    public void A_queued_list_over_the_limit_is_asked_again_and_taken_when_a_sound_reply_comes()
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        rig.Scripted!.Script = (key, attempt) => key.StartsWith("menu.php") && attempt == 1
            ? new ScriptedReply(200, "") { Write = ctx => WriteHuge(ctx, Huge.Packed, _ => { }) }
            : null;
        string? got = null;
        Services.Get("menu.php", r => got = r);
        rig.StepUntil(() => got != null, 60, "the menu");
        Assert.Contains("Menu 1", got);
        Assert.Equal(2, rig.Requests.Count(r => r.StartsWith("menu.php")));
    }

    private static async Task WriteHuge(HttpContext ctx, Huge kind, Action<long> sent)
    {
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        var head = Encoding.ASCII.GetBytes("{\"status\":\"success\",\"message\":\"\",\"data\":[],\"pad\":\"");
        try
        {
            if (kind == Huge.Packed)
            {
                using var packed = new MemoryStream();
                using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
                {
                    gz.Write(head);
                    for (int i = 0; i < 50 * 16; i++) gz.Write(chunk);
                    gz.Write("\"}"u8);
                }
                ctx.Response.Headers.ContentEncoding = "gzip";
                ctx.Response.ContentLength = packed.Length;
                sent(packed.Length);
                await ctx.Response.Body.WriteAsync(packed.ToArray(), ctx.RequestAborted);
                return;
            }
            if (kind == Huge.Declared) ctx.Response.ContentLength = 800 * Mb;
            await ctx.Response.Body.WriteAsync(head, ctx.RequestAborted);
            for (long written = head.Length; written < 800 * Mb; written += chunk.Length)
            {
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                sent(chunk.Length);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            // The client stopped reading and went away.
        }
    }
}
