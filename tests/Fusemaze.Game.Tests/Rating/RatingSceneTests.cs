/*
 * Drives the rating prompt inside a running level 3 scene with clicks and stepped frames, then
 * checks the panels, the stored numbers, the analytics events and the captured log. Tests that
 * need an open prompt mostly go through AskAt, and the mail tests go on through OpenForm, which
 * leaves a filled-in form not yet sent. The log capture, the platform services and the app's start
 * state are shared by the whole process, so the class sits in the GameStatics collection and its
 * Dispose puts them back. A replaced mailer or feedback archive goes in before the form opens.
 * Mail goes out on another thread, so those tests step frames until a condition holds.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Rating;
using Fusemaze.Game.Tests.Level;

namespace Fusemaze.Game.Tests.Rating;

/// <summary>The rating prompt in the real game scene: when it shows, what each answer records and reports, and the feedback form.</summary>
[Collection(GameStatics.Name)]
public sealed class RatingSceneTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each one gets its own scene and
    /// store, and nothing a test stores reaches the next through this field.
    /// </summary>
    readonly GameSceneFixture f;

    /// <summary>
    /// The scene is built before the log is cleared, so lines written while it loads cannot satisfy
    /// or spoil a later check on the captured log.
    /// </summary>
    public RatingSceneTests()
    {
        f = new GameSceneFixture(level: 3);
        Log.ClearCaptured();
        Log.Capture = true;
    }

    /// <summary>
    /// Capture goes off before the lines are cleared, so none can come in between, and the static
    /// state is reset only once the scene that uses it is gone.
    /// </summary>
    public void Dispose()
    {
        Log.Capture = false;
        Log.ClearCaptured();
        f.Dispose();
        AppStart.ResetAll();
    }

    /// <summary>
    /// Looked up through the scene's config on each use, so it needs a built scene but not an open
    /// prompt.
    /// </summary>
    RateGame Prompt => f.Config.rateGame!;
    bool PromptShown => Prompt.gameObject.activeSelf;
    /// <summary>
    /// A star counts as filled when the first child of its button is active, so the order of a
    /// button's children matters here.
    /// </summary>
    int StarsFilled => Prompt.starButton.Count(b => b.transform.GetChild(0).gameObject.activeSelf);

    /// <summary>
    /// Takes the engine channel only and reads from each event the parameter that bears the event's
    /// own name: rate_app with the parameter rate_app=2 becomes ("rate_app", 2). An event without
    /// such a parameter would make the lookup throw.
    /// </summary>
    static (string Name, object Value)[] RatingEvents() =>
        ((IAnalyticsHistory)GamePlatform.EngineAnalytics).Records.Where(r => r.Channel == AnalyticsChannel.Engine).Select(r => (r.Name, r.Parameters[r.Name])).ToArray();

    /// <summary>The game scene with the prompt asked for at <paramref name="count"/> (as the win phase asks).</summary>
    RatingSceneTests AskAt(int count)
    {
        // The counter is stored one short because GameRateInIt adds one before it compares.
        // AskAt(5) stores 4, the call makes it 5, and 5 reaches the field's threshold of 5.
        f.Play();
        f.Store.SetInt("gameOpenCounter", count - 1);
        f.Config.GameRateInIt();
        f.Step();
        return this;
    }

    [Fact]
    public void With_no_stored_threshold_the_prompt_first_shows_at_the_fields_count_with_no_star_chosen()
    {
        f.Play();
        // Nothing is stored under remindRating, so the field is the threshold. Lowering it from 5
        // to 3 shows that the field is read, and that it is read at the time of asking.
        Prompt.remindRating = 3;
        var shown = new List<bool>();
        // The counts run 1, 2, 3: the first two are below the threshold of 3, and the third equals
        // it, which is enough to show the prompt.
        for (int i = 0; i < 3; i++)
        {
            f.Config.GameRateInIt();
            f.Step();
            shown.Add(PromptShown);
        }
        Assert.Equal([false, false, true], shown);
        Assert.Equal(3, f.Store.GetInt("gameOpenCounter"));
        Assert.True(f.Shown("mainPanel"));
        Assert.False(f.Shown("feedBackPanel"));
        Assert.False(f.Shown("ratingMarketPanel"));
        Assert.Equal(0, StarsFilled);
        Assert.False(Prompt.acceptButton!.interactable);
        Assert.Contains("Game open: 3, remind rating: 3, is app rated: False", Log.CapturedLines());
    }

    /// <summary>
    /// The threshold stays at the field's 5 in all rows. Counts 5 and 7 reach it and 4 is one
    /// short; a stored flag of 1 holds the prompt back even at 7, while 2 does not.
    /// </summary>
    [Theory]
    [InlineData(7, 0, "Game open: 7, remind rating: 5, is app rated: False", true)]
    [InlineData(7, 1, "Game open: 7, remind rating: 5, is app rated: True", false)]
    [InlineData(5, 2, "Game open: 5, remind rating: 5, is app rated: False", true)] // only 1 counts as rated
    [InlineData(4, 0, "Game open: 4, remind rating: 5, is app rated: False", false)]
    public void The_count_the_threshold_and_the_rated_flag_decide(int count, int isAppRated, string line, bool shows)
    {
        // Stored before AskAt, because the flag is weighed inside the GameRateInIt call that AskAt
        // makes.
        f.Store.SetInt("isAppRated", isAppRated);
        AskAt(count);
        Assert.Contains(line, Log.CapturedLines());
        Assert.Equal(shows, PromptShown);
    }

    [Fact]
    public void Five_stars_then_two_leave_two_filled_and_accepting_opens_the_feedback_form()
    {
        AskAt(5);
        f.Click("star5");
        Assert.Equal(5, StarsFilled);
        Assert.True(Prompt.acceptButton!.interactable);
        // A lower choice has to empty the stars above it as well as fill those up to it, so after
        // five the second click must turn three off again.
        f.Click("star2");
        Assert.Equal(2, Prompt.ratedApp);
        Assert.Equal([true, true, false, false, false], Prompt.starButton.Select(b => b.transform.GetChild(0).gameObject.activeSelf));
        f.Click("AcceptRating");
        Assert.True(f.Shown("feedBackPanel"));
        Assert.False(f.Shown("mainPanel"));
        // The cast gives the expected tuples the object type that RatingEvents returns, so numbers
        // and texts can stand in one list and are compared by value. Only the stars are reported
        // so far: opening the form is not yet an answer, which is also why the flag stays 0.
        Assert.Equal([("rate_app", (object)2)], RatingEvents());
        Assert.Equal(0, f.Store.GetInt("isAppRated"));
    }

    [Fact]
    public void Accepting_four_stars_opens_the_store_link_marks_the_game_rated_and_closes()
    {
        AskAt(5);
        // Set after the prompt is already open, so this also shows that the link is read when the
        // rating is accepted and not when the prompt appears.
        Prompt.link = "https://store.example/fusemaze";
        f.Click("star4");
        f.Click("AcceptRating");
        Assert.False(PromptShown);
        Assert.Equal(1, f.Store.GetInt("isAppRated"));
        Assert.Equal(["https://store.example/fusemaze"], ((LocalUrlOpener)GamePlatform.UrlOpener).Opened);
        // The order counts: the number of stars is reported first, then the kind of answer.
        Assert.Equal([("rate_app", (object)4), ("rate_type", "Rated and close")], RatingEvents());
    }

    /// <summary>
    /// Each row fails in its own way: text that is no address, plain http, a file address, a space
    /// inside an https address, and https that is not at the very start.
    /// </summary>
    [Theory]
    [InlineData("[Your application store link]")]
    [InlineData("http://store.example/fusemaze")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://store.example/a b")]
    [InlineData("-https://x")]
    public void A_store_link_that_is_not_an_https_address_is_logged_and_not_opened(string link)
    {
        AskAt(5);
        Prompt.link = link;
        // Called directly and not clicked, because the prompt offers this button only when a
        // usable link is set. The call goes past that and reaches the check made when the link is
        // opened.
        Prompt.ShowRateMarket();
        f.Step();
        Assert.True(f.Shown("ratingMarketPanel"));
        // No store set up: the thank-you panel offers no OPEN STORE; were it pressed all the same, nothing opens.
        Assert.False(f.Shown("RateMarket"));
        Prompt.RateMarket();
        f.Step();
        Assert.Empty(((LocalUrlOpener)GamePlatform.UrlOpener).Opened);
        Assert.Contains(Log.CapturedLines(), l => l.StartsWith("Warning: store link not opened"));
        // The answer still counts: the panel stays and the game is rated.
        Assert.True(f.Shown("ratingMarketPanel"));
        Assert.Equal(1, f.Store.GetInt("isAppRated"));
        // No rate_app here, since the market panel was opened without accepting any stars.
        Assert.Equal([("rate_type", (object)"Rated and open Google Play")], RatingEvents());
    }

    /// <summary>
    /// The prompt opens with no star chosen and the focus on LATER, so an Enter meant for something else rates
    /// nothing; the store buttons show only with a store link set up (the shipped one is a placeholder).
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("https://store.example/fusemaze", true)]
    public void The_prompt_starts_on_later_with_no_star_and_offers_the_store_only_with_a_link(string? link, bool store)
    {
        f.Play();
        // The link goes in before the prompt is asked for, so the choice of buttons can already
        // depend on it. Null leaves the shipped value in place.
        if (link != null) Prompt.link = link;
        // One below the threshold of 5, so the single call that follows brings the prompt up.
        f.Store.SetInt("gameOpenCounter", 4);
        f.Config.GameRateInIt();
        f.Step(2);
        Assert.Equal(0, StarsFilled);
        Assert.Equal("RateLater", UISystem.Of(f.World).focused?.gameObject.name);
        Assert.Equal(store, f.Shown("ShowRateMarket"));
        if (store)
        {
            f.Click("ShowRateMarket");
            Assert.True(f.Shown("RateMarket"));
            f.Click("CloseWindow");
            // Closing the window marked the game as rated, which would keep the prompt away. With
            // the flag back at 0 the next call makes the count 6, still at or over 5, and the
            // prompt opens afresh for the key press below.
            f.Store.SetInt("isAppRated", 0);
            f.Config.GameRateInIt();
            f.Step(2);
        }

        // Enter on the focus: "later", not a rating.
        var keys = new Bombs.HeldKeys();
        // The key source is swapped in only now, with the prompt open and settled, so the press
        // reaches the focused button in the next frame.
        f.World.Input = keys;
        keys.Press(Engine.Input.Key.Enter);
        f.Step();
        Assert.False(PromptShown);
        // Only rate_app is ruled out, because LATER does report an event of its own, a rate_type.
        Assert.DoesNotContain(RatingEvents(), e => e.Name == "rate_app");
    }

    /// <summary>
    /// With no mail set up the form still takes the message: SEND keeps each one in a file of its own in the data
    /// folder's feedback/ (owner-only, made new) and says where; a link planted in the folder's place is refused.
    /// </summary>
    [Fact]
    public void With_no_mail_set_up_send_keeps_each_message_in_a_file_of_its_own_and_says_where()
    {
        // A folder of its own per run, so the count of files below cannot be upset by an earlier
        // or parallel run.
        var data = Path.Combine(Path.GetTempPath(), "fusemaze-feedback-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        try
        {
            var folder = Path.Combine(data, FeedbackArchive.FolderName);
            // Put in place before the form opens: with an archive the form opens with KeptText and
            // a live SEND button, whereas with neither mail nor archive it shows NotSetUpText and
            // the button is off.
            GamePlatform.FeedbackArchive = new FeedbackArchive(folder);
            AskAt(5);
            f.Click("star2");
            f.Click("AcceptRating");
            Assert.Equal(RateGame.KeptText, Prompt.feedbackStatus!.text);
            Assert.True(Prompt.sendButton!.interactable);
            Prompt.userMail!.text = "me@example.org";
            // Both messages go out from the same open form, because keeping a message does not
            // close it. The second must not overwrite or extend the first one's file.
            foreach (var text in new[] { "first", "second" })
            {
                Prompt.userMessage!.text = text;
                f.Click("SendMail");
            }
            var files = Directory.GetFiles(folder).Order().ToArray();
            Assert.Equal(2, files.Length);
            // The files are searched by content and not by position, so the test does not depend
            // on how their names sort.
            Assert.Contains(files, p => File.ReadAllText(p).Contains("first") && !File.ReadAllText(p).Contains("second"));
            Assert.Contains(files, p => File.ReadAllText(p).Contains("me@example.org"));
            // The status must name one of the two files in shortened form; which of them comes
            // first by name is left open.
            Assert.Contains(Prompt.feedbackStatus.text, files.Select(p => RateGame.SavedText + RateGame.Shortened(p)));
            if (!OperatingSystem.IsWindows())
            {
                // Read and write for the owner only, and for the folder also the right to enter
                // it. Windows has no such modes, hence the condition around this.
                foreach (var file in files) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            }
            Assert.True(f.Shown("feedBackPanel"));
            // A message kept on disk counts as an answer, so the flag is 1 although the form is
            // still open. A mail that is sent closes the prompt instead.
            Assert.Equal(1, f.Store.GetInt("isAppRated"));

            // A link in the folder's place: nothing is written through it, the form says so and keeps the text.
            var elsewhere = Path.Combine(data, "elsewhere");
            // A real, empty folder behind the link: had the save followed the link, its file would
            // turn up here.
            Directory.CreateDirectory(elsewhere);
            var planted = Path.Combine(data, "planted");
            Directory.CreateSymbolicLink(planted, elsewhere);
            GamePlatform.FeedbackArchive = new FeedbackArchive(planted);
            // The box still holds "second" from the loop, so this press has a message to save and
            // the last check can tell whether a refused save leaves it alone.
            f.Click("SendMail");
            Assert.Empty(Directory.GetFiles(elsewhere));
            Assert.StartsWith("Not saved:", Prompt.feedbackStatus.text);
            Assert.Equal("second", Prompt.userMessage!.text);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_close_button_marks_the_game_rated_without_reporting_an_answer()
    {
        // Opens the prompt with the flag at 0, so the 1 found below can only come from the close
        // button. Closing therefore ends the asking as a rating does, but sends no event.
        AskAt(5);
        f.Click("CloseWindow");
        Assert.False(PromptShown);
        Assert.Equal(1, f.Store.GetInt("isAppRated"));
        Assert.Empty(RatingEvents());
    }

    [Fact]
    public void Later_moves_the_threshold_on_by_the_fields_count()
    {
        AskAt(5);
        f.Click("RateLater");
        Assert.False(PromptShown);
        // The field's 5 is added to the threshold of 5, giving 10. The flag stays 0, so only the
        // count keeps the prompt away until then.
        Assert.Equal(10, f.Store.GetInt("remindRating"));
        Assert.Equal(0, f.Store.GetInt("isAppRated"));
        Assert.Equal([("rate_type", (object)"Rate later")], RatingEvents());
        f.Config.GameRateInIt();   // count 6: below the new threshold
        Assert.False(PromptShown);
    }

    [Fact]
    public void The_rate_button_on_a_rated_game_clears_the_flag_and_asks_again()
    {
        // Both values would keep the prompt hidden: the game is rated and the count is far below
        // 5. The button has to overcome the two together, by clearing the flag and raising the
        // count to the threshold.
        f.Store.SetInt("isAppRated", 1);
        f.Store.SetInt("gameOpenCounter", 1);
        f.Play();
        f.Config.RateGame();
        Assert.Equal(5, f.Store.GetInt("gameOpenCounter"));
        Assert.Equal(0, f.Store.GetInt("isAppRated"));
        // Checked with no frame stepped, so the prompt has to open within the RateGame call
        // itself.
        Assert.True(PromptShown);
        Assert.Contains("Game open: 5, remind rating: 5, is app rated: False", Log.CapturedLines());
    }

    [Fact]
    public void The_win_panels_rate_button_and_every_win_count_for_the_prompt()
    {
        f.Play();
        // The win is played through and not set by hand: the enemy is reported killed, game time
        // passes, and then the player is put on the door cell. Winning asks for the prompt by
        // itself, which moves the count from 0 to 1.
        f.Config.level!.GetComponent<Fusemaze.Game.Level.LevelController>()!.EnemyKilled();
        f.StepSeconds(2.1f);
        f.PutPlayer(GameSceneFixture.DoorCell);
        f.Step(2);
        Assert.True(f.Shown("winPanel"));
        Assert.Equal(1, f.Store.GetInt("gameOpenCounter"));
        Assert.Contains("Game open: 1, remind rating: 5, is app rated: False", Log.CapturedLines());
        f.Click("RateGame");
        // The win left the count at 1, so the button jumps straight to the threshold and does not
        // merely add one.
        Assert.Equal(5, f.Store.GetInt("gameOpenCounter"));
        Assert.True(PromptShown);
    }

    [Fact]
    public void With_no_mail_set_up_the_form_says_so_and_sends_nothing()
    {
        AskAt(5);
        f.Click("star1");
        f.Click("AcceptRating");
        Assert.Equal(RateGame.NotSetUpText, Prompt.feedbackStatus!.text);
        Assert.False(Prompt.sendButton!.interactable);
        Prompt.userMessage!.text = "kept";
        // The button is off, so the method is called directly to show that it refuses by itself:
        // no rate_type event, no flag, and the text stays.
        Prompt.SendMail();
        f.Step();
        Assert.True(f.Shown("feedBackPanel"));
        Assert.Equal("kept", Prompt.userMessage.text);
        Assert.Equal([("rate_app", (object)1)], RatingEvents());
        Assert.Equal(0, f.Store.GetInt("isAppRated"));
    }

    /// <summary>A mail sender the test finishes by hand.</summary>
    sealed class HeldMailer : IFeedbackMailer
    {
        /// <summary>
        /// One entry per send, in order, so index 0 is the first try and index 1 the second. Each
        /// pairs the message with the source that ends its task.
        /// </summary>
        public readonly List<(FeedbackMessage Message, TaskCompletionSource Done)> Sends = new();

        public Task SendAsync(FeedbackMessage message, CancellationToken cancel)
        {
            // Without this option, completing the task could run the sender's continuation at once
            // on the test's own thread, inside SetResult or SetException.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Sends are added from a worker thread, so the list is locked while it changes.
            lock (Sends) Sends.Add((message, done));
            return done.Task;
        }
    }

    /// <summary>The send runs on a worker: real time passes between the frames.</summary>
    void StepUntil(Func<bool> condition) => f.World.StepUntil(condition, TimeSpan.FromSeconds(20));

    /// <summary>
    /// Mailer and addresses are set before AcceptRating, so the form opens with mail ready; the
    /// player's address and text are typed once it is open. On return nothing is sent, the flag is
    /// 0, and one event, rate_app with 2, has been reported.
    /// </summary>
    RatingSceneTests OpenForm(IFeedbackMailer mailer)
    {
        GamePlatform.FeedbackMailer = mailer;
        AskAt(5);
        Prompt.mailFrom = LoopbackSmtp.User;
        Prompt.mailTo = "inbox@fusemaze.test";
        f.Click("star2");
        f.Click("AcceptRating");
        Prompt.userMail!.text = "player@example.org";
        Prompt.userMessage!.text = "Level 3 is too hard";
        return this;
    }

    [Fact]
    public void The_form_waits_with_its_controls_off_while_sending_and_a_failure_keeps_everything_for_another_try()
    {
        var mailer = new HeldMailer();
        OpenForm(mailer);
        // An empty status means the form found mail set up; otherwise it would open with a notice.
        Assert.Equal("", Prompt.feedbackStatus!.text);
        f.Click("SendMail");
        f.Step(30);     // frames go on while the mail is out
        Assert.True(Prompt.isSending);
        Assert.Equal(RateGame.SendingText, Prompt.feedbackStatus.text);
        Assert.False(Prompt.sendButton!.interactable);
        Assert.All(Prompt.feedbackButtons, b => Assert.False(b.interactable));
        Assert.False(Prompt.userMail!.interactable);
        Prompt.SendMail();  // a second press while sending is nothing
        // The click only starts the send. Frames are stepped until the worker has handed the
        // message over, and five more then give a wrongly started second send time to show up.
        StepUntil(() => mailer.Sends.Count == 1);
        f.Step(5);
        Assert.Single(mailer.Sends);

        mailer.Sends[0].Done.SetException(new FeedbackMailException("the mail server refused the login", "the mail server refused the login (x)"));
        // The failure comes back from another thread and is taken up as frames go on, so isSending
        // does not drop the moment the exception is set.
        StepUntil(() => !Prompt.isSending);
        Assert.True(f.Shown("feedBackPanel"));
        Assert.Equal(0, f.Store.GetInt("isAppRated"));
        Assert.Equal("player@example.org", Prompt.userMail.text);
        Assert.Equal("Level 3 is too hard", Prompt.userMessage!.text);
        Assert.Contains("refused the login", Prompt.feedbackStatus.text);
        Assert.True(Prompt.sendButton.interactable);
        Assert.Contains(Log.CapturedLines(), l => l.StartsWith("Error: feedback mail not sent"));
        // The body is logged only for a mail that went out, so the failed try must leave no such
        // line.
        Assert.DoesNotContain(Log.CapturedLines(), l => l.StartsWith("Mail send:"));

        // Nothing is typed again: the second try must send what the form kept after the failure.
        f.Click("SendMail");
        StepUntil(() => mailer.Sends.Count == 2);
        mailer.Sends[1].Done.SetResult();
        StepUntil(() => !Prompt.isSending);
        Assert.False(PromptShown);
        Assert.Equal(1, f.Store.GetInt("isAppRated"));
        var sent = mailer.Sends[1].Message;
        Assert.Equal("Feedback Mail (player@example.org)", sent.Subject);
        Assert.Contains("Mail send:\n" + sent.Body, Log.CapturedLines());
        // Each press reported its answer before the send; the close after success reports nothing more.
        Assert.Equal([("rate_app", (object)2), ("rate_type", "Rated and send Feedback"), ("rate_type", "Rated and send Feedback")], RatingEvents());
    }

    [Fact]
    public async Task A_login_the_server_refuses_keeps_the_form_the_flag_and_the_text_and_the_password_shows_nowhere()
    {
        // Differs from the password the test server accepts, so the login fails, and it is
        // distinctive enough to be searched for in any output.
        const string wrong = "Wr0ng-Pa55-for-this-test";
        await using var server = new LoopbackSmtp();
        var settings = FeedbackMailTests.Settings(wrong);
        // The same settings also go into the shared platform state, so the password is within the
        // game's reach when the dump below is made.
        GamePlatform.Feedback = settings;
        // The server's certificate is self-signed, so the mailer is given a check that accepts
        // just that one. The timeout of 10 seconds is shorter than the 20 of StepUntil, so a stuck
        // connection ends as a failed send before the wait gives up.
        OpenForm(new MailKitFeedbackMailer(settings, server.Port, server.TrustOnlyMine) { Timeout = TimeSpan.FromSeconds(10) });
        f.Click("SendMail");
        // This relies on the click having set isSending already; otherwise the wait would end at
        // once, before any answer.
        StepUntil(() => !Prompt.isSending);

        Assert.Empty(server.Received);
        Assert.True(f.Shown("feedBackPanel"));
        Assert.Equal(0, f.Store.GetInt("isAppRated"));
        Assert.Equal("player@example.org", Prompt.userMail!.text);
        Assert.Equal("Level 3 is too hard", Prompt.userMessage!.text);
        Assert.Contains("refused the login", Prompt.feedbackStatus!.text);

        var dump = new Fusemaze.Engine.Core.StateDump();
        Fusemaze.Game.Content.Scenes.RatingDump.Register(dump);
        var text = dump.ToJson(f.World);
        // Shows that the dump does include the form's status, without which not finding the
        // password in it would prove little.
        Assert.Contains("refused the login", text);
        // Searches each captured log line, the dump and the status on screen in one pass.
        foreach (var line in Log.CapturedLines().Append(text).Append(Prompt.feedbackStatus.text))
            Assert.DoesNotContain(wrong, line);
    }

    [Fact]
    public async Task A_mail_the_server_takes_closes_the_prompt_and_logs_the_body()
    {
        await using var server = new LoopbackSmtp();
        // Here the settings carry the password the server accepts, so the mail passes the
        // encrypted connection and the login of a real SMTP exchange.
        OpenForm(new MailKitFeedbackMailer(FeedbackMailTests.Settings(), server.Port, server.TrustOnlyMine) { Timeout = TimeSpan.FromSeconds(10) });
        f.Click("SendMail");
        StepUntil(() => !Prompt.isSending);
        Assert.False(PromptShown);
        Assert.Single(server.Received);
        // The logged text starts with the mail's own opening lines, so the log holds the body and
        // not just a note that it was sent.
        Assert.Contains(Log.CapturedLines(), l => l.StartsWith("Mail send:\nHi\nThis is a feedback message"));
        Assert.DoesNotContain(Log.CapturedLines(), l => l.Contains(LoopbackSmtp.Password));
    }
}
