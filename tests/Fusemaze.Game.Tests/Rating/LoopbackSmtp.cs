using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Fusemaze.Game.Tests.Rating;

/// <summary>
/// A mail server on 127.0.0.1 and a free port for one test: STARTTLS with a certificate made here (or none),
/// login required, every mail kept with its envelope recipients. Stopped on dispose.
/// </summary>
sealed class LoopbackSmtp : IAsyncDisposable
{
    public const string User = "game@fusemaze.test";
    public const string Password = "s3cret-Pa55word!";

    readonly CancellationTokenSource stop = new();
    readonly Task running;
    readonly Store store = new();

    public LoopbackSmtp(bool startTls = true)
    {
        Port = FreePort();
        Certificate = MakeCertificate();
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b =>
            {
                b.Endpoint(new IPEndPoint(IPAddress.Loopback, Port))
                    .AuthenticationRequired()
                    .AllowUnsecureAuthentication(!startTls)
                    .SessionTimeout(TimeSpan.FromSeconds(10));
                if (startTls) b.Certificate(Certificate);
            })
            .Build();
        var services = new ServiceProvider();
        services.Add(store);
        services.Add(new DelegatingUserAuthenticator((user, password) =>
        {
            Interlocked.Increment(ref logins);
            return user == User && password == Password;
        }));
        var server = new SmtpServer.SmtpServer(options, services);
        running = server.StartAsync(stop.Token);
    }

    int logins;

    public int Port { get; }
    /// <summary>Logins the server was asked for (none means no password ever reached it).</summary>
    public int Logins => Volatile.Read(ref logins);
    public X509Certificate2 Certificate { get; }

    /// <summary>The mails taken: raw message bytes and the envelope's recipients.</summary>
    public IReadOnlyList<(byte[] Raw, string[] Recipients)> Received
    {
        get { lock (store.Mails) return store.Mails.ToArray(); }
    }

    /// <summary>Trusts exactly this server's certificate and nothing else.</summary>
    public RemoteCertificateValidationCallback TrustOnlyMine =>
        (_, cert, _, _) => cert != null && cert.GetCertHashString() == Certificate.GetCertHashString();

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        try { await running.WaitAsync(TimeSpan.FromSeconds(5)); }
        catch (Exception) { /* stopped or gone: either way it no longer listens */ }
        stop.Dispose();
        Certificate.Dispose();
    }

    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // Through PKCS#12 so the server's TLS stack gets a key it can use.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    sealed class Store : MessageStore
    {
        public readonly List<(byte[], string[])> Mails = new();

        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            var recipients = transaction.To.Select(m => m.User + "@" + m.Host).ToArray();
            lock (Mails) Mails.Add((buffer.ToArray(), recipients));
            return Task.FromResult(SmtpResponse.Ok);
        }
    }
}
