/*
 * Adds a "rating" section to state dumps. Register hands the dump a callback, and Write looks up
 * the world's RateGame only when that callback runs: null is written if there is none, otherwise
 * one object read straight from the prompt's fields and controls.
 */
using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Rating;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>The dump's "rating" section: the prompt of the current scene as the player sees it (never a setting).</summary>
public static class RatingDump
{
    public const string Section = "rating";

    public static void Register(StateDump dump) => dump.Register(Section, static (w, world) => Write(w, world));

    static void Write(Utf8JsonWriter w, World world)
    {
        var r = RateGame.Of(world);
        if (r == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteBoolean("active", r!.gameObject.activeSelf);
        // Tested in this order, so the first active panel wins and "" means none. activeSelf
        // ignores the parents: a panel can be named here while "active" is false.
        w.WriteString("panel", r.mainPanel is { activeSelf: true } ? "mainPanel"
            : r.feedBackPanel is { activeSelf: true } ? "feedBackPanel"
            : r.ratingMarketPanel is { activeSelf: true } ? "ratingMarketPanel" : "");
        w.WriteNumber("ratedApp", r.ratedApp);
        // A star counts when its first child, the filled icon, is on; a star without children
        // counts as unlit.
        w.WriteNumber("starsShown", r.starButton.Count(b => b.transform.childCount > 0 && b.transform.GetChild(0).gameObject.activeSelf));
        w.WriteBoolean("acceptInteractable", r.acceptButton?.interactable ?? false);
        w.WriteString("userMail", r.userMail?.text ?? "");
        w.WriteString("userMessage", r.userMessage?.text ?? "");
        w.WriteString("status", r.feedbackStatus?.text ?? "");
        w.WriteBoolean("sending", r.isSending);
        w.WriteEndObject();
    }
}
