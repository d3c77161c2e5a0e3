/*
 * Sets up the level tiles from stored progress each time the grid opens, and passes a picked level
 * to LevelSelect, which checks it again before loading the game scene. The tiles must be in the
 * list before Open runs, since Open is what locks or unlocks them.
 */
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Input;
using Fusemaze.Engine.UI;

namespace Fusemaze.Game.Options;

/// <summary>The menu's level grid: tiles up to the reached level start that level, later tiles are locked.</summary>
public sealed class LevelSelectPanel : Component
{
    public sealed record Tile(Button button, Image image, GameObject number, GameObject padlock);

    static readonly Color OpenColor = Color.FromBytes(0x6C, 0xD0, 0x4A);
    static readonly Color LockedColor = Color.FromBytes(0x8A, 0x80, 0x96);

    public GameObject? panel;
    public int maxLevel = 13;
    /// <summary>
    /// In level order: index i stands for level i + 1, so with level 3 reached, indexes 0 to 2 are
    /// open.
    /// </summary>
    public readonly List<Tile> tiles = new();

    public bool IsOpen => panel != null && panel.activeSelf;

    public void Open()
    {
        int reached = LevelSelect.Reached(maxLevel);
        for (int i = 0; i < tiles.Count; i++)
        {
            bool open = i + 1 <= reached;
            var t = tiles[i];
            t.button.interactable = open;
            t.image.color = open ? OpenColor : LockedColor;
            t.number.SetActive(open);
            t.padlock.SetActive(!open);
        }
        if (panel != null)
        {
            var ui = panel.GetComponent<UIPanel>();
            // Selection starts on the highest reached level; if there are fewer tiles than that,
            // firstSelected keeps its earlier value.
            if (ui != null && reached >= 1 && reached <= tiles.Count) ui.firstSelected = tiles[reached - 1].button;
            panel.SetActive(true);
        }
    }

    public void Close() => panel?.SetActive(false);

    public void Pick(int level)
    {
        // A refused level leaves the grid open.
        if (LevelSelect.Play(world, level, maxLevel)) Close();
    }

    protected override void Update()
    {
        // Escape is read from the gate's inner input; without a gate this key does not close the
        // grid.
        if (IsOpen && world.Input is UIInputGate gate && gate.inner.GetKeyDown(Key.Escape)) Close();
    }
}
