using System.Globalization;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Enemies;
using Fusemaze.Game.Frontend;
using Fusemaze.Game.Level;
using Fusemaze.Game.Tutorial;

namespace Fusemaze.Game.Bombs;

/// <summary>
/// A placed bomb: counts its fuse down above itself, then gives the player a bomb back, shakes the
/// camera and puts flames on its own cell and on every blast cell its <see cref="BombDetecter"/>s left open.
/// A dashing penguin that runs into it sets it off at once.
/// </summary>
public sealed class BasicBomb : Component
{
    public float timer = 4f;
    public Template? fxPrefab;
    public Template? firePrefab;
    public List<BombDetecter> areas = new();
    public List<BombDetecter> areas_plus = new();
    public WorldText? timeTxt;
    public bool explosed;
    /// <summary>The whole fuse, as the bomb was placed (the danger overlay's ring empties over it).</summary>
    public float fuseLength { get; private set; }

    static readonly List<BasicBomb> NoBombs = new();
    readonly List<Vector3> flameCells = new();

    /// <summary>The bombs ticking in a world, in the order they were placed.</summary>
    public static List<BasicBomb> Live(World world) => world.TryResource<LiveBombs>() ?? NoBombs;

    protected override void OnEnable() => world.Resource<LiveBombs>().Add(this);
    protected override void OnDisable() => world.TryResource<LiveBombs>()?.Remove(this);

    /// <summary>
    /// The outer ring watches only for a bigger blast. Decided as the bomb is made rather than at its first
    /// frame, because the first physics step comes before that and a cell switched off must never have
    /// watched (it keeps its open verdict should the blast grow before the fuse ends).
    /// </summary>
    protected override void Awake()
    {
        fuseLength = timer;
        bool bigger = BombSize() >= 2;
        foreach (var cell in areas_plus) cell.gameObject.SetActive(bigger);
    }

    protected override void Update()
    {
        if (!explosed && timeTxt != null) timeTxt.text = ((int)timer + 1).ToString(CultureInfo.InvariantCulture);
        if (timer <= 0 && !explosed) Explose();
        timer -= Time.deltaTime;
    }

    public void Explose()
    {
        // Everything the bomb reaches beyond itself is its own world's: a bomb of another world (the blast
        // warm-up's) leaves the running game's sounds, camera, bombs in hand and tutorial alone.
        var config = Config.Of(world);
        // The tutorial's first bomb: now the player is sent to find the door, with every pad button back.
        if (TutorialCotroller.isShowtutorial && config != null) TutorialCotroller.BombWentOff(world);
        explosed = true;
        timeTxt?.gameObject.SetActive(false);
        AudioManager.Of(world)?.PlayAt(SoundNames.BombExplosion, transform.position);
        config?.ShakeCamera();
        var player = config?.player;
        if (player != null && player.bombCount < config!.maxBomb) player.bombCount += 1;
        if (fxPrefab != null) world.Instantiate(fxPrefab, transform.position, Quaternion.Identity);

        FlameCells(flameCells);
        foreach (var cell in flameCells) Flame(cell);

        foreach (var cell in areas) world.Destroy(cell.gameObject);
        foreach (var cell in areas_plus) world.Destroy(cell.gameObject);
        var body = GetComponentInChildren<MeshRenderer>();
        if (body != null) body.enabled = false;
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.enabled = false;
        world.Destroy(gameObject);
    }

    /// <summary>
    /// Where the flames go if the bomb went off now, in the order they are made: each open inner cell, then its
    /// outer cell when the blast is bigger and the outer cell is open too, and last the bomb's own cell. The
    /// explosion and the danger overlay both read this, so what is shown is what burns.
    /// </summary>
    public void FlameCells(List<Vector3> into)
    {
        into.Clear();
        int size = BombSize();
        for (int i = 0; i < areas.Count; i++)
        {
            if (!areas[i].isActive) continue;
            into.Add(areas[i].transform.position);
            if (size >= 2 && i < areas_plus.Count && areas_plus[i].isActive) into.Add(areas_plus[i].transform.position);
        }
        into.Add(transform.position);
    }

    /// <summary>A sliding penguin sets the bomb off at once and is stunned by it; one standing still does not.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (!go.name.Contains("Penguin", StringComparison.Ordinal)) return;
        var body = go.GetComponent<Rigidbody>();
        if (body == null || body.velocity == Vector3.Zero) return;
        Explose();
        go.GetComponent<Penguin>()?.Dead();
    }

    void Flame(Vector3 position)
    {
        if (firePrefab != null) world.Instantiate(firePrefab, position, Quaternion.Identity);
    }

    int BombSize() => Config.Of(world)?.player?.bombSize ?? 1;
}

/// <summary>A game world's ticking bombs, in the order they were placed (a world resource).</summary>
public sealed class LiveBombs : List<BasicBomb>;
