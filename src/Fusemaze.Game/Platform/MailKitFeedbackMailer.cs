using System.Net.Security;
using System.Net.Sockets;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Fusemaze.Game.Platform;

/// <summary>
/// Feedback mail over SMTP with MailKit: port 587, STARTTLS required (a server that does not offer it is
/// refused before anything is sent), the platform's standard certificate validation, then the account's
/// login. Every failure comes out as a <see cref="FeedbackMailException"/> whose texts have the password
/// taken out.
/// </summary>
public sealed class MailKitFeedbackMailer : IFeedbackMailer
{
    public const int SubmissionPort = 587;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    readonly FeedbackSettings settings;
    readonly int port;
    readonly RemoteCertificateValidationCallback? validator;

    public MailKitFeedbackMailer(FeedbackSettings settings) : this(settings, SubmissionPort, null) { }

    /// <param name="validator">Null keeps the standard validation; tests pass one that trusts only their own certificate.</param>
    internal MailKitFeedbackMailer(FeedbackSettings settings, int port, RemoteCertificateValidationCallback? validator)
    {
        if (!settings.MailReady) throw new ArgumentException("the feedback settings are not complete", nameof(settings));
        this.settings = settings;
        this.port = port;
        this.validator = validator;
    }

    /// <summary>How long one server exchange may take (the caller also bounds the whole send).</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>The MIME message as it goes out. The player's text is only ever subject and body, never an address.</summary>
    public static MimeMessage Compose(FeedbackMessage m)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(m.From));
        message.To.Add(MailboxAddress.Parse(m.To));
        message.Subject = m.Subject;
        message.Body = new TextPart("plain") { Text = m.Body };
        return message;
    }

    public async Task SendAsync(FeedbackMessage message, CancellationToken cancel)
    {
        MimeMessage mail;
        try { mail = Compose(message); }
        catch (ParseException e) { throw Fail("a mail address in the settings is not valid", e); }

        using var client = new SmtpClient { Timeout = (int)Timeout.TotalMilliseconds };
        if (validator != null) client.ServerCertificateValidationCallback = validator;
        try
        {
            await client.ConnectAsync(settings.SmtpHost!, port, SecureSocketOptions.StartTls, cancel).ConfigureAwait(false);
            await client.AuthenticateAsync(settings.MailFrom!, settings.Password, cancel).ConfigureAwait(false);
            await client.SendAsync(mail, cancel).ConfigureAwait(false);
            await client.DisconnectAsync(true, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) { throw Fail($"the mail server did not answer within {Timeout.TotalSeconds:0} s", e); }
        catch (TimeoutException e) { throw Fail($"the mail server did not answer within {Timeout.TotalSeconds:0} s", e); }
        catch (SslHandshakeException e) { throw Fail("the mail server's certificate is not trusted", e); }
        catch (AuthenticationException e) { throw Fail("the mail server refused the login", e); }
        catch (NotSupportedException e) { throw Fail("the mail server offers no encrypted connection (STARTTLS)", e); }
        catch (SocketException e) { throw Fail("the mail server cannot be reached", e); }
        catch (SmtpCommandException e) { throw Fail($"the mail server refused the mail ({(int)e.StatusCode})", e); }
        catch (SmtpProtocolException e) { throw Fail("the mail server broke off the exchange", e); }
        catch (IOException e) { throw Fail("the connection to the mail server broke", e); }
        catch (ServiceNotConnectedException e) { throw Fail("the connection to the mail server broke", e); }
        catch (ServiceNotAuthenticatedException e) { throw Fail("the mail server refused the login", e); }
    }

    FeedbackMailException Fail(string message, Exception e) =>
        new(message, Hide($"{message} ({settings.SmtpHost}:{port}; {e.GetType().Name}: {OneLine(e.Message)})"));

    static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    /// <summary>The password out of any text a server or library produced.</summary>
    string Hide(string text)
    {
        var secret = settings.Password;
        return secret.Length == 0 ? text : text.Replace(secret, "(hidden)", StringComparison.Ordinal);
    }
}
