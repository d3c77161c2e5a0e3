using System.Diagnostics.CodeAnalysis;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Platform;
using Fusemaze.Game.Services;
using static Fusemaze.Game.Invariant;

namespace Fusemaze.Game.Rating;

/// <summary>
/// The rating prompt: a row of stars, then the store for four or more and a feedback form for fewer. Its own
/// object is the prompt's root: active means it is on screen. The feedback mail is sent on a worker: the form
/// stays with its controls off and "Sending…" while it runs, and the result is taken up in a later frame on
/// the main thread. The account's password is not here: only the mail sender holds it.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "a component lets go of what it owns in OnDestroy, which disposes the send limit")]
public sealed class RateGame : Component
{
    public static readonly TimeSpan SendLimit = TimeSpan.FromSeconds(15);

    public const string SendingText = "Sending…";
    public const string NotSetUpText = "Feedback mail is not set up on this computer,\nso your message cannot be sent.";
    public const string KeptText = "Feedback mail is not set up on this computer:\nSEND keeps your message in the game's data folder.";
    public const string SavedText = "Saved, as mail is not set up here:\n";

    public string link = "[Your application store link]";
    public string mailFrom = "[Your mail from which messages will be sent]";
    public string mailTo = "[Your feedback mail]";
    public string? smtpHost;
    public int remindRating;
    public Button[] starButton = [];
    public GameObject? mainPanel;
    public Button? acceptButton;
    public GameObject? ratingMarketPanel;
    public GameObject? feedBackPanel;
    public InputField? userMail;
    public InputField? userMessage;
    public int ratedApp;

    /// <summary>The form's status line: not set up, sending, or why the last send failed.</summary>
    public Text? feedbackStatus;
    /// <summary>The form's send button, off while a mail is on its way and when a message can be neither sent nor kept.</summary>
    public Button? sendButton;
    /// <summary>The store buttons (the star panel's and the thank-you panel's OPEN STORE): shown only with a store link set up.</summary>
    public GameObject[] storeButtons = [];
    /// <summary>The form's other buttons, off while a mail is on its way.</summary>
    public Button[] feedbackButtons = [];

    /// <summary>The prompt of the current scene, for the state dump.</summary>
    public static RateGame? instance;

    /// <summary>The registered one when it lives in <paramref name="world"/>; otherwise none.</summary>
    public static RateGame? Of(World world) => Instance.In(instance, world);

    Task? sending;
    long sendStarted;
    string sentBody = "";
    CancellationTokenSource? limit;

    [ResetOnAppStart]
    internal static void ResetClassValues() => instance = null;

    /// <summary>A mail is on its way.</summary>
    public bool isSending => sending != null;

    static IFeedbackMailer? Mailer => GamePlatform.FeedbackMailer;
    static FeedbackArchive? Archive => GamePlatform.FeedbackArchive;

    // The shipped link is a placeholder: without a real store page there is nothing to offer.
    bool HasStore => WebLink.Checked(link) != null;

    void ShowStoreButtons()
    {
        foreach (var b in storeButtons) b?.SetActive(HasStore);
    }

    protected override void Awake() => Instance.Register(ref instance, this);

    protected override void OnDestroy()
    {
        if (sending != null) Log.Warning("feedback mail: the prompt was removed while a mail was on its way; its result is not shown");
        limit?.Dispose();
    }

    /// <summary>Decides whether to show the prompt for this count.</summary>
    public void Init(int gameOpenCount)
    {
        int threshold = Prefs.GetInt(PrefKeys.RemindRating, remindRating);
        bool rated = Prefs.GetInt(PrefKeys.AppRated, 0) == 1;
        Log.Info("Game open: " + Str(gameOpenCount) + ", remind rating: " + Str(threshold) + ", is app rated: " + (rated ? "True" : "False"));
        // A form with a mail on its way stays as it is; the answer is shown when the send ends.
        if (sending != null) return;
        if (threshold <= gameOpenCount && !rated)
        {
            gameObject.SetActive(true);
            ratedApp = 0;
            RateApplication(0);
            ShowStoreButtons();
            mainPanel?.SetActive(true);
            if (acceptButton != null) acceptButton.interactable = false;
        }
        else
        {
            mainPanel?.SetActive(false);
        }
        ratingMarketPanel?.SetActive(false);
        feedBackPanel?.SetActive(false);
    }

    /// <summary>A star button: its position, 1 for the first; 0 empties them all.</summary>
    public void RateApplication(int n)
    {
        ratedApp = n;
        if (n >= 1)
        {
            if (acceptButton != null) acceptButton.interactable = true;
            for (int i = 0; i < n && i < starButton.Length; i++) ShowChildren(starButton[i], true);
        }
        for (int i = Math.Max(n, 0); i < starButton.Length; i++) ShowChildren(starButton[i], false);
    }

    static void ShowChildren(Button? button, bool show)
    {
        if (button == null) return;
        var t = button.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(show);
    }

    public void AcceptRating()
    {
        AnalyticsManager.ReportRateApp(ratedApp);
        if (ratedApp >= 4)
        {
            GamePlatform.UrlOpener.Open(link);
            Prefs.SetInt(PrefKeys.AppRated, 1);
            CloseWindow(true);
        }
        else
        {
            ShowFeedBack();
        }
    }

    public void ShowFeedBack()
    {
        mainPanel?.SetActive(false);
        feedBackPanel?.SetActive(true);
        ShowFormState(Mailer != null ? "" : Archive != null ? KeptText : NotSetUpText, enabled: true);
    }

    public void ShowRateMarket()
    {
        mainPanel?.SetActive(false);
        ShowStoreButtons();
        ratingMarketPanel?.SetActive(true);
    }

    public void RateMarket()
    {
        AnalyticsManager.ReportRateType(AnalyticsEvents.RatedAndOpenStore);
        GamePlatform.UrlOpener.Open(link);
        Prefs.SetInt(PrefKeys.AppRated, 1);
    }

    public void RateLater()
    {
        AnalyticsManager.ReportRateType(AnalyticsEvents.RateLater);
        int threshold = StoredCount.Add(Prefs.GetInt(PrefKeys.RemindRating, remindRating), remindRating);
        Prefs.SetInt(PrefKeys.RemindRating, threshold);
        gameObject.SetActive(false);
    }

    public void CloseWindow(bool rated)
    {
        if (sending != null) return; // the form's buttons are off; nothing closes it under a running send
        if (rated) AnalyticsManager.ReportRateType(AnalyticsEvents.RatedAndClose);
        gameObject.SetActive(false);
        Prefs.SetInt(PrefKeys.AppRated, 1);
    }

    /// <summary>
    /// The form's send button: reports the answer, composes the mail from what the player typed and hands it
    /// to a worker with a 15 s limit. With no mail set up nothing is reported or sent and the form says so.
    /// </summary>
    public void SendMail()
    {
        if (sending != null) return;
        var mailer = Mailer;
        string mail = userMail?.text ?? "";
        string body = FeedbackMailText.Body(mail, userMessage?.text ?? "", ratedApp, GamePlatform.AppInfo);
        var message = new FeedbackMessage(mailFrom, mailTo, FeedbackMailText.Subject(mail), body);
        if (mailer == null)
        {
            Keep(message);
            return;
        }
        AnalyticsManager.ReportRateType(AnalyticsEvents.RatedAndSendFeedback);
        limit = new CancellationTokenSource(SendLimit);
        var token = limit.Token;
        sentBody = body;
        ShowFormState(SendingText, enabled: false);
        sendStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        sending = Task.Run(() => mailer.SendAsync(message, token), CancellationToken.None);
    }

    /// <summary>No mail set up: the message is kept in a file of its own, and the form says where.</summary>
    void Keep(FeedbackMessage message)
    {
        if (Archive is not { } archive)
        {
            ShowFormState(NotSetUpText, enabled: true);
            Log.Warning("feedback mail: not set up; nothing was sent");
            return;
        }
        try
        {
            var path = archive.Save(message, DateTime.UtcNow);
            Log.Info("feedback kept in " + path);
            AnalyticsManager.ReportRateType(AnalyticsEvents.RatedAndSendFeedback);
            Prefs.SetInt(PrefKeys.AppRated, 1);
            ShowFormState(SavedText + Shortened(path), enabled: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"feedback not kept in {archive.Folder}: {e.Message}");
            ShowFormState($"Not saved: {archive.Folder} cannot be written.\nYour text is kept; try again.", enabled: true);
        }
    }

    /// <summary>The path as a player reads it on one line: the home folder as "~".</summary>
    internal static string Shortened(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    protected override void Update()
    {
        if (sending == null) return;
        if (sending.IsCompleted) FinishSend(sending);
        // A sender that does not stop at its limit is given up on a little later, so the form never hangs.
        else if (System.Diagnostics.Stopwatch.GetElapsedTime(sendStarted) > SendLimit + TimeSpan.FromSeconds(2)) FinishSend(null);
    }

    void FinishSend(Task? done)
    {
        sending = null;
        limit?.Dispose();
        limit = null;
        if (done is { IsCompletedSuccessfully: true })
        {
            Log.Info("Mail send:\n" + sentBody);
            ShowFormState("", enabled: true);
            CloseWindow(false);
            return;
        }
        // The sender fails only with its own exception, whose texts never hold the password; anything
        // else is named by its type alone.
        var error = done?.Exception?.InnerException;
        string shown, detail;
        if (error is FeedbackMailException f) (shown, detail) = (f.Message, f.Detail);
        else if (done == null || done.IsCanceled || error is OperationCanceledException) (shown, detail) = ("the mail server did not answer in time", "cancelled");
        else (shown, detail) = ("something went wrong while sending", error?.GetType().Name ?? "unknown");
        Log.Error("feedback mail not sent: " + detail);
        ShowFormState("Not sent: " + shown + ".\nYour text is kept; try again.", enabled: true);
    }

    void ShowFormState(string status, bool enabled)
    {
        if (feedbackStatus != null) feedbackStatus.text = status;
        if (sendButton != null) sendButton.interactable = enabled && (Mailer != null || Archive != null);
        foreach (var b in feedbackButtons) if (b != null) b.interactable = enabled;
        if (userMail != null) userMail.interactable = enabled;
        if (userMessage != null) userMessage.interactable = enabled;
    }

}
