/*
 * Builds the subject and plain-text body of a feedback mail from the typed address and message,
 * the star count and the app's details; RateGame.SendMail composes both before its worker starts
 * and logs the same body once the send succeeds.
 */
using System.Globalization;
using System.Text;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Rating;

/// <summary>The subject and body of a feedback mail, word for word as the feedback inbox expects them.</summary>
public static class FeedbackMailText
{
    const string Rule = "----------------------------------------------------------";

    /// <summary>
    /// A missing address field arrives as "", giving "Feedback Mail ()".
    /// </summary>
    public static string Subject(string userMail) => "Feedback Mail (" + userMail + ")";

    public static string Body(string userMail, string userMessage, int ratedApp, IAppInfo app)
    {
        // 512 is only the starting capacity; a longer message makes the builder grow.
        var b = new StringBuilder(512);
        b.Append("Hi\nThis is a feedback message sent from your application.\n\nFeedback Data:\n").Append(Rule).Append("\nUser mail: ");
        b.Append(userMail);
        b.Append("\nCompany Name: ").Append(app.CompanyName);
        b.Append("\nProduct Name: ").Append(app.ProductName);
        b.Append("\nBundle Identifier: ").Append(app.Identifier);
        b.Append("\nApplication Build Version: ").Append(app.Version);
        b.Append('\n').Append(app.EngineName).Append(" Build Version: ").Append(app.EngineVersion);
        b.Append("\nDevice System Language: ").Append(app.SystemLanguage.ToString());
        b.Append("\nPlatform: ").Append(app.Platform.ToString());
        // The invariant culture keeps the number's format independent of the player's locale.
        b.Append("\nUser Rate: ").Append(ratedApp.ToString(CultureInfo.InvariantCulture));
        b.Append('\n').Append(Rule).Append("\n\nFeedback Message:\n").Append(Rule).Append('\n');
        // Added unchanged, line breaks included; an empty message leaves one blank line between
        // the rules.
        b.Append(userMessage);
        b.Append('\n').Append(Rule).Append('\n');
        return b.ToString();
    }
}
