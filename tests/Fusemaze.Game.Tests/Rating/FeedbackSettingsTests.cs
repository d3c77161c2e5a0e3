/*
 * Runs FeedbackSettings.Load against real files in a temporary folder and judges it by the object
 * it returns and the lines Log captured. Write puts a settings file in place, and Env builds the
 * variable lookup handed to Load, so the machine's own environment supplies neither password nor
 * folder. Three outcomes are told apart: settings ready for mail, settings with mail off, and null
 * when nothing usable was found.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Tests.Services;

namespace Fusemaze.Game.Tests.Rating;

/// <summary>The feedback settings file: where it is, what it needs, its mode, and that the password stays out of every message.</summary>
[Collection(GameStatics.Name)]
public sealed class FeedbackSettingsTests : ServiceTestBase
{
    const string Secret = "Top-Secret-1234";
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with an empty folder of
    /// its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("fusemaze-feedback-").FullName;

    public override void Dispose()
    {
        Directory.Delete(dir, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// The mode is set explicitly after writing, since the umask would otherwise decide who can
    /// read the file. The default leaves it to the owner alone, which keeps the permission warning
    /// out of tests about something else.
    /// </summary>
    string Write(string json, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        var path = Path.Combine(dir, FeedbackSettings.FileName);
        File.WriteAllText(path, json);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
        return path;
    }

    static Func<string, string?> Env(string? password = null, string? xdg = null) => name => name switch
    {
        FeedbackSettings.PasswordVariable => password,
        "XDG_CONFIG_HOME" => xdg,
        _ => null,
    };

    const string Complete = $$"""{"smtpHost": "smtp.example.org", "mailFrom": "game@example.org", "mailTo": "inbox@example.org", "password": "{{Secret}}", "link": "https://store.example/x"}""";

    void NoSecretLogged() => Assert.DoesNotContain(Log.CapturedLines(), l => l.Contains(Secret));

    [Fact]
    public void A_private_complete_file_sets_mail_up_without_a_word()
    {
        Write(Complete);
        var s = FeedbackSettings.Load(dir, Env())!;
        Assert.True(s.MailReady);
        Assert.Equal("https://store.example/x", s.Link);
        Assert.Empty(Log.CapturedLines());
        // A settings object formatted into a message must not carry the password either.
        Assert.DoesNotContain(Secret, s.ToString());
    }

    /// <summary>
    /// Each case adds a single read bit to owner-only access, giving 0640 and 0604, so either bit
    /// alone must trigger the warning. Mail still stays ready.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.GroupRead)]
    [InlineData(UnixFileMode.OtherRead)]
    public void A_password_in_a_file_others_can_read_gets_one_warning(UnixFileMode extra)
    {
        Write(Complete, UnixFileMode.UserRead | UnixFileMode.UserWrite | extra);
        Assert.True(FeedbackSettings.Load(dir, Env())!.MailReady);
        var line = Assert.Single(Log.CapturedLines());
        Assert.Contains("can be read by other users", line);
        NoSecretLogged();
    }

    [Fact]
    public void A_readable_file_without_a_password_is_no_concern_and_the_variable_supplies_it()
    {
        Write("""{"smtpHost": "smtp.example.org", "mailFrom": "game@example.org", "mailTo": "inbox@example.org"}""",
            UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // With mode 0644 and no warning, this shows that the password in the file matters, not the
        // open mode alone.
        Assert.True(FeedbackSettings.Load(dir, Env(password: Secret))!.MailReady);
        Assert.Empty(Log.CapturedLines());
    }

    /// <summary>
    /// Readable but incomplete JSON still yields an object, unlike text that is not settings, which
    /// yields null.
    /// </summary>
    [Theory]
    [InlineData("""{"smtpHost": "smtp.example.org", "mailFrom": "game@example.org", "mailTo": "inbox@example.org"}""", "password")]
    [InlineData("""{"smtpHost": "smtp.example.org", "mailFrom": "not an address", "mailTo": "inbox@example.org", "password": "Top-Secret-1234"}""", "mailFrom")]
    [InlineData("""{"mailFrom": "game@example.org", "mailTo": "inbox@example.org", "password": "Top-Secret-1234"}""", "smtpHost")]
    public void Incomplete_settings_leave_mail_off_and_say_what_is_missing(string json, string missing)
    {
        Write(json);
        var s = FeedbackSettings.Load(dir, Env());
        Assert.False(s!.MailReady);
        Assert.Contains(missing, Assert.Single(Log.CapturedLines()));
        NoSecretLogged();
    }

    /// <summary>
    /// The first text is cut off after a key; the second is valid JSON with an array at its root.
    /// </summary>
    [Theory]
    [InlineData("""{"password": "Top-Secret-1234", "smtpHost": """)]
    [InlineData("""["Top-Secret-1234"]""")]
    public void A_file_that_is_not_settings_counts_as_none_and_its_text_is_not_quoted(string json)
    {
        Write(json);
        Assert.Null(FeedbackSettings.Load(dir, Env()));
        Assert.Single(Log.CapturedLines());
        NoSecretLogged();
    }

    [Theory]
    [InlineData("bad-utf8", "not valid UTF-8")]
    [InlineData("folder", "it is a folder")]
    public void A_file_that_cannot_be_settings_leaves_mail_off_with_one_warning(string kind, string problem)
    {
        var path = Path.Combine(dir, FeedbackSettings.FileName);
        // The byte 0xFF never occurs in valid UTF-8, and the JSON around it is well formed, so
        // only the encoding can be rejected.
        if (kind == "folder") Directory.CreateDirectory(path);
        else File.WriteAllBytes(path, [.. "{\"password\": \"Top-Secret-1234"u8, 0xFF, .. "\"}"u8]);

        Assert.Null(FeedbackSettings.Load(dir, Env()));
        Assert.Contains(problem, Assert.Single(Log.CapturedLines()));
        NoSecretLogged();
    }

    [Fact]
    public void No_file_and_no_variable_is_no_settings()
    {
        Assert.Null(FeedbackSettings.Load(dir, Env()));
        Assert.Empty(Log.CapturedLines());
    }

    [Theory]
    [InlineData("/cfg", "/cfg/fusemaze")]
    [InlineData("relative/cfg", null)]
    [InlineData(null, null)]
    public void The_folder_is_under_xdg_config_home_else_under_dot_config(string? xdg, string? expected)
    {
        // A null expectation means the home default, known only at run time. A relative XDG path
        // must fall back to it just as an unset one does.
        expected ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "fusemaze");
        Assert.Equal(expected, FeedbackSettings.DefaultFolder(Env(xdg: xdg)));
    }
}
