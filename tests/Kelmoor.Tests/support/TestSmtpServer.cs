/*
 * Runs an SMTP server inside the test process. The constructor builds a certificate, registers a
 * message store and an authenticator, starts the server and returns once the listener has reported
 * its port. From then on sessions run in the background: logins are checked against User and
 * Password, and a received message is parsed, held at Gate if one is set, and then queued in
 * Received. Dispose opens the gate, cancels the server, gives it a short time to stop and then
 * releases the certificate.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Kelmoor.Tests.Support;

/// <summary>A real SMTP server on a free loopback port: STARTTLS with a self-signed certificate, AUTH required.</summary>
public sealed class TestSmtpServer : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly SmtpServer.SmtpServer _server;
    private readonly Task _running;

    public TestSmtpServer(string user = "sender@kelmoor.test", string password = "s3cret-Pass")
    {
        User = user;
        Password = password;
        Certificate = MakeCertificate();

        // Port 0 makes the system choose a free port, so the real number is known only after the
        // listener has started. With unsecured authentication off and authentication required, a
        // client has to go through STARTTLS and then AUTH before it can send.
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(e => e
                .Endpoint(new IPEndPoint(IPAddress.Loopback, 0))
                .Certificate(Certificate)
                .AllowUnsecureAuthentication(false)
                .AuthenticationRequired(true))
            .Build();

        var bound = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var listeners = new EndpointListenerFactory();
        // Subscribed before StartAsync is called; a later subscription could miss the event, and
        // the constructor would then wait in vain.
        listeners.EndpointStarted += (_, e) => bound.TrySetResult(((IPEndPoint)e.LocalEndPoint).Port);

        var services = new ServiceProvider();
        services.Add(listeners);
        services.Add(new Store(this));
        services.Add(new DelegatingUserAuthenticator((ctx, u, p) =>
        {
            bool ok = u == User && p == Password;
            if (!ok) FailedLogins++;
            return ok;
        }));

        _server = new SmtpServer.SmtpServer(options, services);
        _running = _server.StartAsync(_stop.Token);
        // A constructor cannot await, so it blocks here. The task from StartAsync lasts as long as
        // the server and gives no sign of readiness, and a failure before the port is bound also
        // ends in this exception.
        if (!bound.Task.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("The SMTP server did not start.");
        Port = bound.Task.Result;
    }

    public string User { get; }

    public string Password { get; }

    public X509Certificate2 Certificate { get; }

    public int Port { get; }

    public int FailedLogins;

    /// <summary>Messages accepted, with whether their session was encrypted.</summary>
    public ConcurrentQueue<(MimeMessage Message, bool Secure, string? Login)> Received { get; } = new();

    /// <summary>When set, the server holds each message until this completes.</summary>
    public TaskCompletionSource? Gate { get; set; }

    /// <summary>Set when a message is held at the gate.</summary>
    public volatile bool Holding;

    /// <summary>Trusts exactly this server's certificate.</summary>
    public bool Trust(object sender, X509Certificate? certificate, X509Chain? chain, System.Net.Security.SslPolicyErrors errors) =>
        certificate != null && certificate.GetCertHashString() == Certificate.GetCertHashString();

    /// <summary>
    /// Makes a self-signed certificate that is valid for one day. Its start lies five minutes back,
    /// so a small clock difference does not make it "not yet valid".
    /// </summary>
    private static X509Certificate2 MakeCertificate()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // TLS clients match the host against these alternative names, so both "localhost" and the
        // loopback address have to be listed.
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // This is the standard identifier for TLS server authentication; false marks the extension
        // as not critical.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // Through PKCS#12 so the private key is usable by the TLS stack.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pkcs12), null);
    }

    public void Dispose()
    {
        // Comes before the cancellation because a held SaveAsync awaits the gate without watching
        // its token, and would otherwise stay held during the shutdown.
        Gate?.TrySetResult();
        _stop.Cancel();
        // Wait reports a cancelled or failed server task as an AggregateException, which is
        // dropped so that the rest is still released. After five seconds it returns false and
        // disposal goes on.
        try { _running.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
        Certificate.Dispose();
    }

    private sealed class Store(TestSmtpServer owner) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            using var stream = new MemoryStream();
            // The message can arrive in several segments; they are joined in order, and the stream
            // is rewound so that parsing begins at its first byte.
            foreach (var segment in buffer) stream.Write(segment.Span);
            stream.Position = 0;
            var message = await MimeMessage.LoadAsync(stream, cancellationToken);
            // Read once, so replacing Gate while a message is being handled affects only later
            // messages.
            var gate = owner.Gate;
            if (gate != null)
            {
                owner.Holding = true;
                await gate.Task;
            }
            // Queued after the gate, so a held message is not yet in Received and its client has
            // not yet been told OK.
            owner.Received.Enqueue((message, context.Pipe.IsSecure, context.Authentication.User));
            return SmtpResponse.Ok;
        }
    }
}
