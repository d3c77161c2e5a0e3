using System.Collections;
using System.Globalization;
using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Physics;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;
using Fusemaze.Game.Level;

namespace Fusemaze.Game.Enemies;

/// <summary>An enemy's hit points and death: dead shape, count-off, rising price label, coin credit.</summary>
public sealed class Enemy : Component
{
    public int HP = 1;
    public MeshRenderer? meshft;
    public Mesh? deadMesh;
    public NavMeshAgent? agent;
    public int enemyType;
    public int price = 50;
    public bool isDead { get; set; }
    public float deadTimer = 2f;
    public WorldText? txtPrb;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        meshft = GetComponentInChildren<MeshRenderer>();
        txtPrb?.gameObject.SetActive(false);
    }

    /// <summary>One hit. Two flames can reach an enemy in the same physics step, before its colliders are off,
    /// so a dead enemy ignores hits: it dies, counts off and pays once.</summary>
    public void TakeDamage()
    {
        if (isDead) return;
        if (enemyType == 1)
        {
            // The flower can only be hurt while it is up, and then its first hit kills whatever its HP. One
            // without its mover never hides, so it stays killable and its level can still be won.
            var flower = GetComponent<Flower>();
            if (flower != null)
            {
                if (flower.isHide) return;
                flower.Dead();
            }
            Killed();
            return;
        }
        if (HP > 1)
        {
            HP -= 1;
            GetComponent<E4_Move>()?.DestroyPart();
            return;
        }
        Killed();
    }

    public void Killed()
    {
        if (meshft != null) meshft.mesh = deadMesh;
        isDead = true;
        transform.parent?.gameObject.GetComponent<LevelController>()?.EnemyKilled();
        // Only the root's own volumes go off: flames and the player stop meeting the dead enemy.
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.enabled = false;
        txtPrb?.gameObject.SetActive(true);
        StartRoutine(SpawnMoney(1f));
    }

    /// <summary>The price label rises for <paramref name="duration"/> seconds, then the coins are counted in by
    /// the game-scene controller, which outlives this enemy.</summary>
    public IEnumerator SpawnMoney(float duration)
    {
        var label = txtPrb;
        if (label != null) label.text = price.ToString(CultureInfo.InvariantCulture);
        float elapsed = 0;
        while (elapsed < duration)
        {
            float dt = Time.deltaTime;
            if (label != null)
            {
                var t = label.transform;
                t.localPosition += Vector3.Transform(Vector3.UnitY, t.localRotation) * dt;
            }
            elapsed += dt;
            yield return null;
        }
        label?.gameObject.SetActive(false);
        var config = Config.Of(world);
        if (config != null) config.StartRoutine(config.LerfCoin(price));
    }

    protected override void Update()
    {
        if (!isDead) return;
        if (agent != null) agent.enabled = false;
        if (deadTimer <= 0) world.Destroy(gameObject);
        deadTimer -= Time.deltaTime;
    }
}

/// <summary>Marks an enemy object; it has no behaviour of its own.</summary>
public sealed class EnemyBase : Component;
