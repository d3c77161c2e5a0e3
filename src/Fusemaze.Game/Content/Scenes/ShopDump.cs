/*
 * Adds a "shop" section to state dumps. The registered callback finds the world's Inventory at
 * dump time and writes null without one; otherwise it reads the shop's fields and scene objects
 * into one object, with BoxPhase reducing the loot box to a single word. Missing optional objects
 * become "", -1 or false, so a half-filled shop can still be dumped.
 */
using System.Text.Json;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Shop;

namespace Fusemaze.Game.Content.Scenes;

/// <summary>
/// The "shop" section of dumps, while a shop scene is active: which shop, the balance and price, the lock
/// string, the last unlock, the skin on the stage, which panels and buttons are shown, and the box's phase.
/// </summary>
static class ShopDump
{
    public static void Register(StateDump dump) => dump.Register("shop", static (w, world) => Write(w, world));

    static void Write(Utf8JsonWriter w, World world)
    {
        var shop = Inventory.Of(world);
        if (shop == null)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("inventoryType", shop.inventoryType.ToString());
        w.WriteNumber("coin", shop.coin);
        w.WriteNumber("price", shop.price);
        w.WriteString("txtCoin", shop.txtCoin?.text ?? "");
        w.WriteString("skinLock", shop.skinLock);
        w.WriteNumber("unlockingSkin", shop.unlockingSkin);
        w.WriteNumber("selectedSkin", shop.skinManager?.currentSkin ?? -1);
        // Needs the model active along with its parents, so a hidden stage gives "" even if a skin
        // is selected.
        w.WriteString("shownModel", shop.skinManager?.target is { activeInHierarchy: true } t ? t.name : "");
        w.WriteStartArray("owned");
        // Writes isLock as it stands, not negated, in the order of skinItems.
        foreach (var item in shop.skinItems) w.WriteBooleanValue(item.isLock);
        w.WriteEndArray();
        w.WriteStartArray("shown");
        // Lists the names of visible objects only; a null field and a hidden object are both left
        // out.
        foreach (var (name, go) in new[]
                 {
                     ("canvas", shop.canvas), ("playerSkins", shop.playerSkins), ("land", shop.land), ("okButton", shop.okButton),
                     ("randomButton", shop.randomButton), ("bonusButton", shop.bonusButton), ("keyUnlockPanel", shop.keyUnlockPanel),
                 })
            if (go is { activeInHierarchy: true }) w.WriteStringValue(name);
        w.WriteEndArray();
        // True only if the button is visible and has an enabled Animator.
        w.WriteBoolean("randomButtonPulses", shop.randomButton is { activeInHierarchy: true } button && (button.GetComponent<Engine.Animation.Animator>()?.enabled ?? false));
        w.WriteString("box", BoxPhase(shop));
        w.WriteString("revealed", shop.skin is { activeInHierarchy: true } s ? s.name : "");
        // The scene builder adds an ItemCollect only to the skin shop. Without one the "keyUnlock"
        // property is absent, not null.
        var keys = world.FindObjectOfType<ItemCollect>();
        if (keys != null)
        {
            w.WriteStartObject("keyUnlock");
            w.WriteNumber("curKey", keys.curKey);
            w.WriteNumber("maxKey", keys.maxKey);
            w.WriteBoolean("canUnlock", keys.unlockButton?.interactable ?? false);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>none, falling (dropped, not yet landed), opening (the animation plays) or burst.</summary>
    static string BoxPhase(Inventory shop)
    {
        var box = shop.droppedBox;
        // The order matters: a destroyed box may still be referenced, so that is ruled out before
        // its state is read.
        if (box == null || box.IsDestroyed) return "none";
        if (!box.activeSelf) return "burst";
        // Only an active box gets here. It is "opening" once BoxShake.firstTime is true; until
        // then, or without a BoxShake, it is "falling".
        return box.GetComponent<BoxShake>() is { firstTime: true } ? "opening" : "falling";
    }
}
