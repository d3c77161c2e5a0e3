using Fusemaze.Engine.Core;
using Fusemaze.Engine.Preferences;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Level;
using Fusemaze.Game.Services;

namespace Fusemaze.Game.Shop;

/// <summary>
/// The key-unlock panel: a full set of keys buys a random locked character skin. The shop and its stage
/// hide while a box drops and bursts; the shop's confirm button brings them back with the new skin shown.
/// </summary>
public sealed class ItemCollect : Component
{
    public int curKey = 3;
    public int maxKey = 3;
    public GameObject? canvas;
    public GameObject? playerSkins;
    public int unlockingSkin;
    public Template? lootBox;
    public GameObject? randomButton;
    public Transform? BoxPosition;
    public string skinLock = LockString.Default;
    public List<SkinItem> skinItems = new();
    /// <summary>The panel itself, closed when the box drops.</summary>
    public GameObject? panel;
    /// <summary>Shows the keys held against the keys needed, "x3/5".</summary>
    public Text? txtKey;
    /// <summary>The unlock button: usable only with a full set and something left to unlock.</summary>
    public Button? unlockButton;
    /// <summary>Open the panel as the scene starts: the game scene's offer to spend a full set of keys led here.</summary>
    public bool openOnStart;

    protected override void Start()
    {
        if (Prefs.HasKey(PrefKeys.SkinLocks))
        {
            skinLock = StoredLocks();
            Log.Info(skinLock);
        }
        if (openOnStart) Open();
        else Refresh();
    }

    /// <summary>Read the keys held; the panel's opening calls it.</summary>
    public void CheckHasCurKey()
    {
        if (Prefs.HasKey(Config.KEY_COUNT))
        {
            curKey = Prefs.GetInt(Config.KEY_COUNT);
            Log.Info("curKey" + curKey);
        }
        Refresh();
    }

    /// <summary>Open the panel with the keys as stored now.</summary>
    public void Open()
    {
        panel?.SetActive(true);
        CheckHasCurKey();
    }

    public void Close() => panel?.SetActive(false);

    public void UnlockByKey()
    {
        if (HeldKeys < maxKey)
        {
            Prefs.Save();
            return;
        }
        // The store is the truth: a purchase in this visit may have taken a skin since the panel started.
        if (Prefs.HasKey(PrefKeys.SkinLocks)) skinLock = StoredLocks();
        var flags = skinLock.ToCharArray();
        int won = LockString.UnlockRandom(flags, skinItems, world.Random);
        if (won < 0)
        {
            // Every skin is owned: the keys buy nothing, so they stay.
            Refresh();
            Prefs.Save();
            return;
        }
        unlockingSkin = won;

        panel?.SetActive(false);
        canvas?.SetActive(false);
        playerSkins?.SetActive(false);
        LockString.DropBox(world, lootBox, BoxPosition);

        skinLock = new string(flags);
        if (!LockString.AnyLocked(flags)) randomButton?.SetActive(false);
        curKey = 0;
        Prefs.SetInt(Config.KEY_COUNT, 0);
        Prefs.SetString(PrefKeys.SkinLocks, skinLock);
        Analytics.LogEvent(AnalyticsEvents.UnlockSkin);
        Prefs.Save();

        // The confirm button selects the shop's last unlock: this one, so the player sees what the keys bought.
        if (Inventory.Of(world) is { inventoryType: InventoryType.SKIN } shop) shop.unlockingSkin = won;
        Refresh();
    }

    // The button and the unlock read the same string, fitted to the tiles: a short stored one has locked skins
    // past its end, which both must see.
    string StoredLocks() => LockString.Load(PrefKeys.SkinLocks, skinItems.Count);

    // The keys the player holds: the store's count, none when nothing is stored (curKey's own default is
    // not a count of anything the player has).
    int HeldKeys => Prefs.HasKey(Config.KEY_COUNT) ? curKey : 0;

    void Refresh()
    {
        if (txtKey != null) txtKey.text = $"x{HeldKeys}/{maxKey}";
        if (unlockButton != null) unlockButton.interactable = HeldKeys >= maxKey && LockString.AnyLocked(LockString.Fit(skinLock, skinItems.Count).ToCharArray());
    }
}
