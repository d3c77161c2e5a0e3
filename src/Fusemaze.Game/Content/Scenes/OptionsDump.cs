/*
 * Adds one JSON object to the state dump under "options". Register hooks Write up, and Write reads
 * the static option and binding classes together with components found in the world passed to it,
 * holding no state of its own. Everything goes straight to the writer in call order, so each start
 * call needs its matching end.
 */
using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Game.Bombs;
using Fusemaze.Game.Options;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// "options" in dumps: the options as the game uses them, the keys bound to each action, the camera's
/// place, the cells the danger overlay tints now and whether the music is ducked for a lost focus.
/// </summary>
static class OptionsDump
{
    public static void Register(StateDump dump) => dump.Register("options", static (w, world) => Write(w, world));

    static void Write(Utf8JsonWriter w, World world)
    {
        w.WriteStartObject();
        w.WriteString("screenShake", GameOptions.ShakeText(GameOptions.Shake));
        w.WriteBoolean("flashReduction", GameOptions.FlashReduction);
        w.WriteBoolean("corneringAssist", GameOptions.CorneringAssist);
        w.WriteBoolean("dangerOverlay", GameOptions.DangerOverlay);
        w.WriteBoolean("pauseOnFocusLoss", GameOptions.PauseOnFocusLoss);
        w.WriteBoolean("musicDucked", FocusPause.IsDucked(world));
        w.WriteNumber("gameSpeed", GameOptions.GameSpeed);
        w.WriteBoolean("colourBlindPalette", GameOptions.ColourBlindPalette);
        w.WriteString("language", GameOptions.Language.ToString());
        // Rounded to three decimals to keep float noise out of the dump: 0.33333334 is written as
        // 0.333.
        w.WriteNumber("masterVolume", MathF.Round(MasterVolume.Stored, 3));
        w.WriteString("onScreenPad", GameOptions.PadShowText(GameOptions.OnScreenPad));
        // What drives now, and whether the scene's on-screen controls are drawn for it.
        w.WriteString("inputKind", (world.GetSystem<Engine.UI.UISystem>()?.InputKinds.Last ?? Engine.Input.InputKind.Keyboard).ToString().ToLowerInvariant());
        // A world without on-screen controls, such as one outside the level scene, leaves both
        // fields below out, so a reader must treat them as optional.
        var controls = world.Objects.Select(o => o.GetComponent<OnScreenControls>()).FirstOrDefault(c => c != null);
        if (controls != null)
        {
            w.WriteBoolean("onScreenControlsShown", controls.ControlsShown);
            w.WriteNumber("overviewZoom", MathF.Round(controls.Zoom, 3));
        }
        w.WriteStartObject("keys");
        for (int a = 0; a < KeyBindings.ActionCount; a++)
        {
            var action = (GameAction)a;
            // Cuts the shared prefix and the two-character slot ending off the preference key, so
            // "moveUp.1" becomes "moveUp". A slot ending of any other length would break the name.
            w.WriteStartArray(KeyBindings.PrefKey(action, 0)[PrefKeys.KeyBindingPrefix.Length..^2]);
            for (int s = 0; s < KeyBindings.Slots; s++) w.WriteStringValue(Engine.Input.KeyNames.ToName(KeyBindings.Of(world).Get(action, s)));
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.WriteStartObject("pad");
        for (int a = 0; a < KeyBindings.ActionCount; a++)
            w.WriteString(KeyBindings.ActionName((GameAction)a), Engine.Input.PadButtons.ToName(PadBindings.Get((GameAction)a)));
        w.WriteEndObject();
        w.WriteStartArray("dangerCells");
        foreach (var go in world.Objects)
        {
            // Skips objects with no overlay as well as those whose overlay is disabled; with none
            // enabled the array is still written, empty.
            if (go.GetComponent<DangerOverlay>() is not { enabled: true } overlay) continue;
            foreach (var c in overlay.TintedCells)
            {
                w.WriteStartArray();
                // Rounds before the cast, which alone would truncate: 2.9999 gives 3, not 2. Each
                // cell becomes an [x, z] pair.
                w.WriteNumberValue((int)MathF.Round(c.X));
                w.WriteNumberValue((int)MathF.Round(c.Z));
                w.WriteEndArray();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
