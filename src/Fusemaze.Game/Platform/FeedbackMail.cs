namespace Fusemaze.Game.Platform;

/// <summary>One feedback mail as the prompt composed it: plain text, one sender, one recipient.</summary>
public sealed record FeedbackMessage(string From, string To, string Subject, string Body);

/// <summary>Sends feedback mail. Runs on a worker; the game waits for the task without blocking its frames.</summary>
public interface IFeedbackMailer
{
    /// <summary>
    /// Completes when the server has taken the mail. Fails with <see cref="FeedbackMailException"/> (and only
    /// with it) when it has not; <paramref name="cancel"/> ends a send that takes too long.
    /// </summary>
    Task SendAsync(FeedbackMessage message, CancellationToken cancel);
}

/// <summary>
/// A mail that was not sent. <see cref="Exception.Message"/> is short enough to show the player; <see cref="Detail"/>
/// is for the log. Neither ever holds the account's password, and no inner exception is kept (its text could).
/// </summary>
public sealed class FeedbackMailException : Exception
{
    public FeedbackMailException(string message, string detail) : base(message) => Detail = detail;

    public string Detail { get; }
}
