using System.Collections;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Navigation;
using Fusemaze.Engine.Rendering;
using Fusemaze.Engine.UI;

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

    public void TakeDamage() { }
    public void Killed() { }
    public IEnumerator SpawnMoney(float duration) { yield break; }
}

/// <summary>Marks an enemy object; it has no behaviour of its own.</summary>
public sealed class EnemyBase : Component;
