namespace Fusemaze.Engine.UI;

/// <summary>
/// What a label shows for the text the game wrote into it: the game's string table puts it in the player's
/// language at draw time, so a change of language reaches every label at once and the game's state (dumps,
/// recordings) stays in one wording. Text the player typed is never passed through. Unset, a label shows its text.
/// </summary>
public static class ShownText
{
    public static Func<string, string>? Translate;

    public static string Of(string text) => Translate == null || text.Length == 0 ? text : Translate(text);
}
