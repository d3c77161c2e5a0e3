using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// A short message for the player about their saved progress (a save file that could not be read, a save
/// that failed), shown by every <see cref="NoticeLabel"/> until it is cleared. The program sets it; the
/// front end's scenes show it, so the player learns of it in the game and not only on the terminal.
/// </summary>
public static class PlayerNotice
{
    static volatile string? text;
    static Func<string?>? source;

    /// <summary>The message to show now, or null.</summary>
    public static string? Text => text ?? source?.Invoke();

    /// <summary>Show <paramref name="message"/> (null clears what was shown).</summary>
    public static void Show(string? message) => text = message;

    /// <summary>Read the message from <paramref name="read"/> whenever no message was given by <see cref="Show"/>.</summary>
    public static void Follow(Func<string?>? read) => source = read;

    [ResetOnAppStart]
    internal static void ResetClassValues()
    {
        text = null;
        source = null;
    }
}

/// <summary>Shows <see cref="PlayerNotice.Text"/> in its label, and nothing when there is none.</summary>
public sealed class NoticeLabel : Component
{
    public Text? label;

    protected override void Update()
    {
        if (label != null) label.text = PlayerNotice.Text ?? "";
    }
}
