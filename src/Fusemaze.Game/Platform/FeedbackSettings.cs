using System.Text.Json;
using Fusemaze.Engine.Core;
using MimeKit;

namespace Fusemaze.Game.Platform;

/// <summary>
/// Where feedback mail goes and which store page a good rating opens, as the deployment sets them in
/// <c>feedback.json</c> in the configuration folder. The password never leaves this object but to the
/// mail server's login: <see cref="ToString"/> leaves it out and nothing else hands it on.
/// </summary>
public sealed class FeedbackSettings
{
    public const string FileName = "feedback.json";
    public const string PasswordVariable = "FUSEMAZE_SMTP_PASSWORD";

    public FeedbackSettings(string? smtpHost, string? mailFrom, string? mailTo, string? password, string? link)
    {
        SmtpHost = Blank(smtpHost);
        MailFrom = Blank(mailFrom);
        MailTo = Blank(mailTo);
        this.password = Blank(password);
        Link = Blank(link);
    }

    readonly string? password;

    public string? SmtpHost { get; }
    /// <summary>Sender of the mail and the account's login name.</summary>
    public string? MailFrom { get; }
    public string? MailTo { get; }
    /// <summary>The store page; opened only when it is an https address.</summary>
    public string? Link { get; }

    public bool HasPassword => password != null;

    /// <summary>Everything a mail needs is there and both addresses are addresses.</summary>
    public bool MailReady => SmtpHost != null && password != null && IsAddress(MailFrom) && IsAddress(MailTo);

    /// <summary>For the mail sender only.</summary>
    internal string Password => password ?? "";

    public override string ToString() =>
        $"feedback settings (host {SmtpHost ?? "-"}, from {MailFrom ?? "-"}, to {MailTo ?? "-"}, password {(HasPassword ? "set" : "not set")})";

    static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    static bool IsAddress(string? s) =>
        s != null && MailboxAddress.TryParse(s, out var m) && m.Address.Contains('@') && !s.Any(char.IsControl);

    /// <summary><c>$XDG_CONFIG_HOME/fusemaze</c>, else <c>~/.config/fusemaze</c>.</summary>
    public static string DefaultFolder(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "fusemaze");
    }

    /// <summary>
    /// Reads <c>feedback.json</c> in <paramref name="folder"/>; the password may come from
    /// <see cref="PasswordVariable"/> instead (it wins over the file). Null when there is neither a file
    /// nor a password variable. Problems are logged as one warning each and never hold a secret; a file
    /// that cannot be read as settings counts as none.
    /// </summary>
    public static FeedbackSettings? Load(string folder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var path = Path.Combine(folder, FileName);
        var envPassword = environment(PasswordVariable);
        if (BoundedFile.KindOf(path) == PathKind.Missing)
            return string.IsNullOrEmpty(envPassword) ? null : Reported(new FeedbackSettings(null, null, null, envPassword, null), path);

        string? host = null, from = null, to = null, password = null, link = null;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, SettingsFiles.MaxBytes);
            if (!SettingsFiles.IsText(bytes))
            {
                Log.Warning($"feedback settings: {path} is not valid UTF-8 text; feedback mail is off");
                return null;
            }
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"feedback settings: {path} is not a JSON object; feedback mail is off");
                return null;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? value = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                if (value == null && p.Value.ValueKind != JsonValueKind.Null)
                {
                    Log.Warning($"feedback settings: \"{p.Name}\" in {path} is not a text; it is ignored");
                    continue;
                }
                switch (p.Name)
                {
                    case "smtpHost": host = value; break;
                    case "mailFrom": from = value; break;
                    case "mailTo": to = value; break;
                    case "password": password = value; break;
                    case "link": link = value; break;
                    default: Log.Warning($"feedback settings: unknown entry \"{p.Name}\" in {path} is ignored"); break;
                }
            }
        }
        catch (JsonException e)
        {
            // Only the place: the message of a parser can quote the text around the fault.
            Log.Warning($"feedback settings: {path} is not valid JSON (line {(e.LineNumber ?? 0) + 1}); feedback mail is off");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"feedback settings: cannot read {path} ({e.Message}); feedback mail is off");
            return null;
        }

        if (!string.IsNullOrEmpty(password)) WarnIfShared(path);
        if (!string.IsNullOrEmpty(envPassword)) password = envPassword;
        return Reported(new FeedbackSettings(host, from, to, password, link), path);
    }

    static FeedbackSettings Reported(FeedbackSettings s, string path)
    {
        if (s.MailReady) return s;
        var missing = new List<string>();
        if (s.SmtpHost == null) missing.Add("smtpHost");
        if (!IsAddress(s.MailFrom)) missing.Add("mailFrom (an address)");
        if (!IsAddress(s.MailTo)) missing.Add("mailTo (an address)");
        if (!s.HasPassword) missing.Add($"password (or {PasswordVariable})");
        Log.Warning($"feedback settings: {path} lacks {string.Join(", ", missing)}; feedback mail is off");
        return s;
    }

    /// <summary>A password in a file other users can read is one warning line (the file is still used).</summary>
    static void WarnIfShared(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        UnixFileMode mode;
        try { mode = File.GetUnixFileMode(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        const UnixFileMode shared = UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        if ((mode & shared) != 0)
            Log.Warning($"feedback settings: {path} holds a password and can be read by other users; make it private with chmod 600");
    }
}
