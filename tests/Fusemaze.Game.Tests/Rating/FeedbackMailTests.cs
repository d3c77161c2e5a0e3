/*
 * Sends feedback mail through the real MailKitFeedbackMailer to an SMTP server inside the test
 * process and checks both ends of the exchange. A test starts its own LoopbackSmtp, builds a
 * mailer and a message with the helpers at the top, and then awaits SendAsync or hands it to
 * Refused, which expects a FeedbackMailException. What arrived is read from the server's Received
 * and Logins, so a refusal is confirmed by the server having nothing and not only by the error.
 * The last test has no server and needs just a port where nothing listens.
 */
using Fusemaze.Game.Platform;
using Fusemaze.Game.Rating;
using MimeKit;

namespace Fusemaze.Game.Tests.Rating;

/// <summary>The feedback mail against a mail server on the loopback address: what arrives, and what is refused.</summary>
public class FeedbackMailTests
{
    /// <summary>
    /// Twice the mailer's own 10 second Timeout, so that one has room to end a stuck send first. If
    /// it does not, WaitAsync throws a TimeoutException and the run does not hang.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// These values appear literally in the expected body of the first test, so a change here needs
    /// the same change there.
    /// </summary>
    internal sealed class FixedApp : IAppInfo
    {
        public string CompanyName => "Fusemaze Team";
        public string ProductName => "Fusemaze";
        public string Identifier => "com.fusemaze.game";
        public string Version => "1.2.3";
        public string EngineName => "Fusemaze Engine";
        public string EngineVersion => "0.9.0";
        public SystemLanguage SystemLanguage => SystemLanguage.German;
        public DesktopPlatform Platform => DesktopPlatform.Linux;
    }

    /// <summary>
    /// The address is the one LoopbackSmtp listens on; the port is not part of the settings and
    /// goes to the mailer separately. The default password is the one the server accepts, and
    /// passing another is how a test gets a refused login.
    /// </summary>
    internal static FeedbackSettings Settings(string password = LoopbackSmtp.Password) =>
        new("127.0.0.1", LoopbackSmtp.User, "inbox@fusemaze.test", password, "https://store.example/fusemaze");

    /// <summary>
    /// With trustOwn false the callback is null, which leaves the standard certificate validation
    /// in charge; otherwise only the certificate of this very server is accepted.
    /// </summary>
    static MailKitFeedbackMailer Mailer(LoopbackSmtp server, string password = LoopbackSmtp.Password, bool trustOwn = true) =>
        new(Settings(password), server.Port, trustOwn ? server.TrustOnlyMine : null) { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// The rating is fixed at 2 and comes back as "User Rate: 2" in the body.
    /// </summary>
    static FeedbackMessage Message(string userMail, string userMessage) =>
        new(LoopbackSmtp.User, "inbox@fusemaze.test", FeedbackMailText.Subject(userMail), FeedbackMailText.Body(userMail, userMessage, 2, new FixedApp()));

    /// <summary>
    /// ThrowsAsync wants exactly this exception type, so a TimeoutException from WaitAsync fails
    /// the test and cannot pass for a refusal.
    /// </summary>
    static async Task<FeedbackMailException> Refused(MailKitFeedbackMailer mailer, FeedbackMessage message) =>
        await Assert.ThrowsAsync<FeedbackMailException>(() => mailer.SendAsync(message, CancellationToken.None).WaitAsync(Bound));

    [Fact]
    public async Task The_mail_arrives_word_for_word_to_one_recipient()
    {
        await using var server = new LoopbackSmtp();
        var message = Message("player@example.org", "The third level is too hard.\nPlease add a hint. Grüße!");
        await Mailer(server).SendAsync(message, CancellationToken.None).WaitAsync(Bound);

        // The recipients come from the SMTP envelope and the headers from the raw bytes. They are
        // checked apart because an extra recipient could be in the envelope without any header
        // showing it.
        var (raw, recipients) = Assert.Single(server.Received);
        Assert.Equal(["inbox@fusemaze.test"], recipients);
        var mail = MimeMessage.Load(new MemoryStream(raw));
        Assert.Equal("Feedback Mail (player@example.org)", mail.Subject);
        Assert.Equal(LoopbackSmtp.User, Assert.Single(mail.From.Mailboxes).Address);
        Assert.Equal("inbox@fusemaze.test", Assert.Single(mail.To.Mailboxes).Address);
        Assert.Empty(mail.Cc);
        Assert.Empty(mail.Bcc);
        // Mail travels with CR LF line ends; the text is otherwise the body as composed.
        const string expected =
            "Hi\nThis is a feedback message sent from your application.\n\nFeedback Data:\n" +
            "----------------------------------------------------------\n" +
            "User mail: player@example.org\nCompany Name: Fusemaze Team\nProduct Name: Fusemaze\n" +
            "Bundle Identifier: com.fusemaze.game\nApplication Build Version: 1.2.3\n" +
            "Fusemaze Engine Build Version: 0.9.0\nDevice System Language: German\nPlatform: Linux\nUser Rate: 2\n" +
            "----------------------------------------------------------\n\nFeedback Message:\n" +
            "----------------------------------------------------------\n" +
            "The third level is too hard.\nPlease add a hint. Grüße!\n" +
            "----------------------------------------------------------\n";
        // Compared before any transport, so a failure here lies in the composed text and a failure
        // further down in the encoding or the transfer.
        Assert.Equal(expected, message.Body);
        // What the client puts on the wire, read back whole.
        var wire = new MemoryStream();
        MailKitFeedbackMailer.Compose(message).WriteTo(wire);
        wire.Position = 0;
        Assert.Equal(expected, MimeMessage.Load(wire).TextBody!.Replace("\r\n", "\n"));
        // The server keeps the data without the last line end, which the end-of-data marker shares.
        Assert.Equal(expected, mail.TextBody!.Replace("\r\n", "\n") + "\n");
        Assert.Equal(1, server.Logins);
    }

    /// <summary>
    /// The breaks are CR LF, a bare LF and a bare CR. If one reached the header block as it is, the
    /// text after it would be read as a header of its own, and after the empty line in the second
    /// case as the body.
    /// </summary>
    [Theory]
    [InlineData("a@b.c\r\nBcc: evil@attacker.test", "Bcc: evil@attacker.test")]
    [InlineData("a@b.c\nTo: evil@attacker.test\n\nforged body", "To: evil@attacker.test")]
    [InlineData("a@b.c\rX-Injected: 1\u0000\u001b", "X-Injected: 1")]
    public async Task Line_breaks_in_the_players_address_add_no_header_and_no_recipient(string userMail, string staysText)
    {
        await using var server = new LoopbackSmtp();
        await Mailer(server).SendAsync(Message(userMail, "hi"), CancellationToken.None).WaitAsync(Bound);

        var (raw, recipients) = Assert.Single(server.Received);
        Assert.Equal(["inbox@fusemaze.test"], recipients);
        var mail = MimeMessage.Load(new MemoryStream(raw));
        Assert.Equal("inbox@fusemaze.test", Assert.Single(mail.To.Mailboxes).Address);
        Assert.Empty(mail.Bcc);
        Assert.Empty(mail.Cc);
        // The second case tries to add another To line, so exactly one may remain; the other two
        // cases would show up as Bcc or X-Injected.
        Assert.DoesNotContain(mail.Headers, h => h.Field is "X-Injected" or "Bcc");
        Assert.Single(mail.Headers, h => h.Field == "To");
        // Only the start is compared, which leaves open what the control characters are turned
        // into.
        Assert.StartsWith("Feedback Mail (a@b.c", mail.Subject);
        // What was meant as a header is only text of the subject.
        Assert.Contains(staysText, mail.Subject);
    }

    [Fact]
    public async Task A_server_whose_certificate_is_not_trusted_is_refused_by_the_standard_validation()
    {
        await using var server = new LoopbackSmtp();
        var e = await Refused(Mailer(server, trustOwn: false), Message("a@b.c", "hi"));
        Assert.Contains("certificate is not trusted", e.Message);
        Assert.Empty(server.Received);
        // The handshake fails before authentication, so the password was not offered to a server
        // that could not prove itself.
        Assert.Equal(0, server.Logins);
    }

    [Fact]
    public async Task A_server_without_starttls_is_refused_before_the_login()
    {
        // Without STARTTLS this server does permit a login over the plain connection, so it is the
        // client that has to stop.
        await using var server = new LoopbackSmtp(startTls: false);
        var e = await Refused(Mailer(server), Message("a@b.c", "hi"));
        Assert.Contains("STARTTLS", e.Message);
        Assert.Empty(server.Received);
        Assert.Equal(0, server.Logins);
    }

    [Fact]
    public async Task A_refused_login_sends_nothing_and_its_error_holds_no_password()
    {
        const string wrong = "wr0ng-Secret-xyz";
        await using var server = new LoopbackSmtp();
        var e = await Refused(Mailer(server, wrong), Message("a@b.c", "hi"));
        Assert.Contains("refused the login", e.Message);
        Assert.Empty(server.Received);
        foreach (var text in new[] { e.Message, e.Detail, e.ToString() })
            Assert.DoesNotContain(wrong, text);
        // A kept inner exception would be printed by ToString and by loggers, and could carry text
        // from the login exchange.
        Assert.Null(e.InnerException);
        Assert.DoesNotContain(wrong, Settings(wrong).ToString());
    }

    [Fact]
    public async Task No_server_at_all_is_a_readable_failure()
    {
        // Port 0 lets the system pick a free port. Once the listener has stopped, a connection to
        // that number is refused.
        int port;
        {
            var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            l.Start();
            port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
        }
        var mailer = new MailKitFeedbackMailer(Settings(), port, null);
        var e = await Refused(mailer, Message("a@b.c", "hi"));
        Assert.Contains("cannot be reached", e.Message);
    }
}
