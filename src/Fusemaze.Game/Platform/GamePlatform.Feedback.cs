using Fusemaze.Engine.Core;

namespace Fusemaze.Game.Platform;

// The rating prompt's outside parts: the store opener and the feedback mail.
public static partial class GamePlatform
{
    static IUrlOpener urlOpener = new LocalUrlOpener();

    public static IUrlOpener UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What the deployment set for feedback and the store link; null when nothing is set.</summary>
    public static FeedbackSettings? Feedback { get; set; }

    /// <summary>The feedback mail sender; null when feedback mail is not set up (the form says so and sends nothing).</summary>
    public static IFeedbackMailer? FeedbackMailer { get; set; }

    /// <summary>Where the form keeps a message when no mail is set up; null keeps nothing (the form only says so).</summary>
    public static FeedbackArchive? FeedbackArchive { get; set; }

    /// <summary>Reads the settings from <paramref name="folder"/> and makes the mail sender when they are complete.</summary>
    public static void UseFeedbackSettings(string folder)
    {
        Feedback = FeedbackSettings.Load(folder);
        FeedbackMailer = Feedback is { MailReady: true } s ? new MailKitFeedbackMailer(s) : null;
    }

    [ResetOnAppStart]
    internal static void ResetFeedback()
    {
        urlOpener = new LocalUrlOpener();
        Feedback = null;
        FeedbackMailer = null;
        FeedbackArchive = null;
    }
}
