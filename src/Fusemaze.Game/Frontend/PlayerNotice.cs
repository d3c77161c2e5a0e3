using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Frontend;

/// <summary>
/// A short message for the player about their saved progress (a save file that could not be read, a save
/// that failed), shown by every <see cref="NoticeLabel"/> until it is cleared. The program sets it; the
/// front end's scenes show it, so the player learns of it in the game and not only on the terminal.
/// </summary>
public sealed class PlayerNotice
{
    // Read by the world's labels, set from the program's thread and a failing save's.
    volatile string? text;
    Func<string?>? source;

    /// <summary>The world's notice (a resource every game world has).</summary>
    public static PlayerNotice Of(World world) => world.Resource<PlayerNotice>();

    /// <summary>The message to show now, or null.</summary>
    public string? Text => text ?? source?.Invoke();

    /// <summary>Show <paramref name="message"/> (null clears what was shown).</summary>
    public void Show(string? message) => text = message;

    /// <summary>Read the message from <paramref name="read"/> whenever no message was given by <see cref="Show"/>.</summary>
    public void Follow(Func<string?>? read) => source = read;
}

/// <summary>Shows <see cref="PlayerNotice.Text"/> in its label, and nothing when there is none.</summary>
public sealed class NoticeLabel : Component
{
    public Text? label;
    /// <summary>A backing shown only while there is a message.</summary>
    public Image? plate;
    /// <summary>The label is too narrow for the message on one line: it is broken in two.</summary>
    public bool twoLines;
    /// <summary>Where the label goes while a modal panel is open (its card would cover the usual place), or null to stay.</summary>
    public System.Numerics.Vector2? overModal;

    string? shown;
    Locale.Language shownIn;
    System.Numerics.Vector2 usual;

    protected override void Awake()
    {
        usual = GetComponent<UIRect>()?.anchoredPosition ?? default;
        Show();
    }

    protected override void Update() => Show();

    protected override void LateUpdate()
    {
        if (overModal is { } place && GetComponent<UIRect>() is { } rect)
            rect.anchoredPosition = ModalPanel.AnyOpen(world) ? place : usual;
    }

    void Show()
    {
        var text = PlayerNotice.Of(world).Text;
        if (label == null || (text == shown && Locale.Strings.Current == shownIn)) return;
        shown = text;
        shownIn = Locale.Strings.Current;
        if (plate != null) plate.enabled = text != null;
        // Broken after translating (a message broken first is no longer the table's text, and shows in English),
        // and then drawn as it stands.
        label.shownAsIs = twoLines;
        label.text = text == null ? "" : twoLines ? TextLines.Halves(Locale.Strings.T(text)) : text;
    }
}

/// <summary>Labels do not wrap: texts that must fit a narrow box are broken by hand.</summary>
public static class TextLines
{
    /// <summary>The text on two lines, broken at the space nearest its middle.</summary>
    public static string Halves(string text)
    {
        int mid = text.Length / 2, best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - mid) < Math.Abs(best - mid))) best = i;
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }
}
