using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Bombs;

namespace Fusemaze.Game.Options;

/// <summary>
/// The danger overlay: every ticking bomb tints the floor of the cells its flames will take (read from the
/// bomb's own blast cells, <see cref="BasicBomb.FlameCells"/>, so walls and bricks stop the tint where they
/// stop the fire), and a ring of segments round the bomb empties as its fuse burns. Tiles and rings come from
/// pools that only ever grow, so a steady frame allocates nothing; with the option off the component is
/// disabled and costs nothing.
/// </summary>
public sealed class DangerOverlay : Component
{
    public const int RingSegments = 24;
    const float TileSize = 0.92f, TileHeight = 0.015f, RingRadius = 0.5f, RingHeight = 0.03f;

    static readonly Material RedTile = new(new Color(1f, 0.12f, 0.08f, 0.5f), "Danger") { unlit = true, transparent = true };
    // Blue on the warm floors: apart from the floor, the flames and the bricks in every colour vision.
    static readonly Material BlueTile = new(new Color(0f, 0.45f, 0.7f, 0.55f), "DangerSafe") { unlit = true, transparent = true };
    static Material TileMaterial => Content.Models.Palette.ColourBlind ? BlueTile : RedTile;
    static readonly Material RingMaterial = new(new Color(1f, 0.85f, 0.2f, 0.95f), "DangerRing") { unlit = true };

    readonly List<GameObject> tiles = new();
    readonly List<GameObject> rings = new();
    readonly List<Vector3> cells = new();
    readonly List<Vector3> shown = new();
    int tilesUsed, ringsUsed;

    /// <summary>The cells tinted in the last frame, bomb by bomb (for tests and the dump).</summary>
    public IReadOnlyList<Vector3> TintedCells => shown;

    /// <summary>Tiles and rings for two bombs of the bigger blast are made up front, so play never grows the pools mid-level.</summary>
    const int PrewarmBombs = 2, CellsPerBomb = 9;

    protected override void Start()
    {
        while (tiles.Count < PrewarmBombs * CellsPerBomb) NewTile().SetActive(false);
        while (rings.Count < PrewarmBombs) NewRing().SetActive(false);
    }

    protected override void OnDisable() => HideFrom(0, 0);

    protected override void LateUpdate()
    {
        shown.Clear();
        int tileCount = 0, ringCount = 0;
        foreach (var bomb in BasicBomb.Live(world))
        {
            if (bomb.explosed || !bomb.isActiveAndEnabled) continue;
            bomb.FlameCells(cells);
            foreach (var c in cells)
            {
                var tile = tileCount < tiles.Count ? tiles[tileCount] : NewTile();
                tile.transform.position = new Vector3(c.X, TileHeight, c.Z);
                if (!tile.activeSelf) tile.SetActive(true);
                shown.Add(c);
                tileCount++;
            }
            var ring = ringCount < rings.Count ? rings[ringCount] : NewRing();
            var p = bomb.transform.position;
            ring.transform.position = new Vector3(p.X, RingHeight, p.Z);
            if (!ring.activeSelf) ring.SetActive(true);
            float left = bomb.fuseLength > 0 ? Math.Clamp(bomb.timer / bomb.fuseLength, 0f, 1f) : 0f;
            int lit = (int)MathF.Ceiling(left * RingSegments);
            var rt = ring.transform;
            for (int i = 0; i < RingSegments; i++)
            {
                var segment = rt.GetChild(i).gameObject;
                bool on = i < lit;
                if (segment.activeSelf != on) segment.SetActive(on);
            }
            ringCount++;
        }
        HideFrom(tileCount, ringCount);
    }

    void HideFrom(int tileCount, int ringCount)
    {
        for (int i = tileCount; i < tilesUsed && i < tiles.Count; i++) tiles[i].SetActive(false);
        for (int i = ringCount; i < ringsUsed && i < rings.Count; i++) rings[i].SetActive(false);
        tilesUsed = tileCount;
        ringsUsed = ringCount;
    }

    GameObject NewTile()
    {
        var go = world.CreateObject("DangerTile", transform);
        go.AddComponent(new MeshRenderer { mesh = MeshFactory.Plane(TileSize, TileSize), sharedMaterial = TileMaterial });
        tiles.Add(go);
        return go;
    }

    /// <summary>A flat ring of segments lying on the floor; segment 0 is at twelve o'clock and they run clockwise.</summary>
    GameObject NewRing()
    {
        var ring = world.CreateObject("DangerRing", transform);
        var mesh = MeshFactory.Box(new Vector3(0.12f, 0.03f, 0.07f));
        for (int i = 0; i < RingSegments; i++)
        {
            float heading = i * 360f / RingSegments;
            var segment = world.CreateObject("segment", ring.transform);
            float rad = heading * MathF.PI / 180f;
            segment.transform.localPosition = new Vector3(MathF.Sin(rad) * RingRadius, 0, MathF.Cos(rad) * RingRadius);
            segment.transform.localRotation = Heading.ToRotation(heading + 90f);
            segment.AddComponent(new MeshRenderer { mesh = mesh, sharedMaterial = RingMaterial });
        }
        rings.Add(ring);
        return ring;
    }

    /// <summary>Turn the overlay of the live game scene on or off, as the option now says.</summary>
    public static void Apply(World world)
    {
        foreach (var go in world.Objects)
            if (go.GetComponent<DangerOverlay>() is { } overlay) overlay.enabled = GameOptions.DangerOverlay;
    }
}
