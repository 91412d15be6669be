/*
 * Checks that a reply larger than Services.MaxReplyBytes is given up part-way, logged in short
 * form and, for a queued list, asked for again. The direct test talks to RawServer, which answers
 * one connection from a background task and counts the bytes its socket accepted; Huge selects how
 * the size comes about. The test waits for Done before it reads Sent, since sending may go on
 * after the client has failed. The queue test sends the packed body through the scripted rig
 * instead.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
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
        using var rig = new ContentRig(server: RigServer.None);
        using var server = new RawServer(kind);
        string? good = null, failed = null;
        var url = server.Url + "pois.php?lang_id=1";
        _ = Services.SendGet(url, false, r => good = r, r => failed = r);
        // Waits for either callback, so an unexpected success fails at the next assertion instead
        // of running into the time limit.
        rig.StepUntil(() => failed != null || good != null, 120, "the reply");

        Assert.Null(good);
        Assert.True(failed!.Length <= 4096, $"{failed.Length} characters kept of the failed body");
        var line = Assert.Single(rig.LogLines, l => l.StartsWith(url + " API ERROR : "));
        // Beyond the address and the kept start of the body, 100 characters are allowed for the
        // fixed wording.
        Assert.True(line.Length < url.Length + Services.LoggedBodyChars + 100, $"a log line of {line.Length} characters");
        Assert.Contains(rig.LogLines, l => l.StartsWith(url + " FAILED : the reply is larger than the limit of " + Services.MaxReplyBytes + " bytes"));
        // Reading stopped at the limit: the sender got no further than the limit and what the sockets buffer.
        rig.StepUntil(() => server.Done, 30, "the sender to stop");
        // The 64 MB leave room for socket buffers. This bound matters for the two 800 MB kinds;
        // Packed puts only about 50 KB on the wire, and there the log line shows that the unpacked
        // size was counted.
        Assert.True(server.Sent < Services.MaxReplyBytes + 64 * Mb, $"{server.Sent / Mb} MB were sent");
    }

    [Fact]
    public void A_queued_list_over_the_limit_is_asked_again_and_taken_when_a_sound_reply_comes()
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        // The first attempt alone gets the huge body; the next one falls through to the rig's
        // usual menu.
        rig.Scripted!.Script = (key, attempt) => key.StartsWith("menu.php") && attempt == 1
            ? new ScriptedReply(200, "") { Write = ctx => WriteHuge(ctx, Huge.Packed, _ => { }) }
            : null;
        string? got = null;
        Services.Get("menu.php", r => got = r);
        rig.StepUntil(() => got != null, 60, "the menu");
        Assert.Contains("Menu 1", got);
        Assert.Equal(2, rig.Requests.Count(r => r.StartsWith("menu.php")));
    }

    /// <summary>
    /// The start of a valid envelope with its pad string still open, so that size is what makes the
    /// reply bad. Packed closes the string and the object at the end.
    /// </summary>
    private static byte[] Head => Encoding.ASCII.GetBytes("{\"status\":\"success\",\"message\":\"\",\"data\":[],\"pad\":\"");

    /// <summary>A 50 MB JSON envelope packed by gzip.</summary>
    private static byte[] Packed()
    {
        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        using var packed = new MemoryStream();
        // The gzip stream has to be closed before ToArray, because closing writes its last block
        // and trailer; leaveOpen keeps the memory stream out of that.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gz.Write(Head);
            // 50 * 16 is 800 chunks of 64 KB, which makes 50 MB before packing.
            for (int i = 0; i < 50 * 16; i++) gz.Write(chunk);
            gz.Write("\"}"u8);
        }
        return packed.ToArray();
    }

    private static async Task WriteHuge(HttpContext ctx, Huge kind, Action<long> sent)
    {
        var packed = Packed();
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.Headers.ContentEncoding = "gzip";
        // The declared length is that of the packed bytes, so the header looks harmless and the
        // size shows only while unpacking.
        ctx.Response.ContentLength = packed.Length;
        sent(packed.Length);
        await ctx.Response.Body.WriteAsync(packed, ctx.RequestAborted);
    }

    /// <summary>One reply straight onto the socket, so what was sent is what the peer's socket took (a web server drops what is
    /// written after the peer left without saying so).</summary>
    private sealed class RawServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Written by the serving task and read by the test's thread, hence Interlocked here and
        /// volatile on the flag below.
        /// </summary>
        private long _sent;
        private volatile bool _done;

        public RawServer(Huge kind)
        {
            _listener.Start();
            // Port 0 lets the system choose a free port, so the real number is known only after
            // Start.
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/webservices/";
            // The constructor doesn't wait for a client; the listener is already open, so a
            // connection made before the accept is queued.
            _ = Task.Run(() => Serve(kind));
        }

        public string Url { get; }

        public long Sent => Interlocked.Read(ref _sent);

        public bool Done => _done;

        private async Task Serve(Huge kind)
        {
            try
            {
                using var client = await _listener.AcceptTcpClientAsync();
                // A small send buffer keeps Sent close to what the client has read, since little
                // can pile up once it stops.
                client.SendBufferSize = 64 * 1024;
                using var stream = client.GetStream();
                var request = new byte[8192];
                // One read takes in the short GET request, whose content doesn't matter here.
                _ = await stream.ReadAsync(request);
                // Streamed gives no length at all, so the end of its body is the closing of the
                // connection.
                string headers = "HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\n" + kind switch
                {
                    Huge.Packed => $"Content-Encoding: gzip\r\nContent-Length: {Packed().Length}\r\n",
                    Huge.Declared => $"Content-Length: {800 * Mb}\r\n",
                    _ => "Connection: close\r\n",
                } + "\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(headers));
                if (kind == Huge.Packed)
                {
                    var body = Packed();
                    await stream.WriteAsync(body);
                    Interlocked.Add(ref _sent, body.Length);
                    return;
                }
                await stream.WriteAsync(Head);
                var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
                for (long written = 0; written < 800 * Mb; written += chunk.Length)
                {
                    await stream.WriteAsync(chunk);
                    // Counted after the write returns, so Sent holds only what the socket took.
                    // Once the client stops reading, the write above waits or fails and the count
                    // stands still.
                    Interlocked.Add(ref _sent, chunk.Length);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client stopped reading and went away.
            }
            finally
            {
                // Set on every way out, including the early return for Packed, so the waiting test
                // is released even after an error.
                _done = true;
            }
        }

        /// <summary>
        /// Stopping the listener also ends an accept still waiting for a client; Serve catches the
        /// exception this raises.
        /// </summary>
        public void Dispose() => _listener.Stop();
    }
}
