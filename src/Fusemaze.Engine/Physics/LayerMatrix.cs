using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Physics;

/// <summary>
/// Which layers meet which (<see cref="Layers"/> names them). Applies to contacts and triggers alike: two
/// colliders on layers that ignore each other neither push each other nor report anything. Every pair
/// meets until told otherwise. A change takes effect at the next physics step, for pairs already touching too.
/// </summary>
public sealed class LayerMatrix
{
    readonly uint[] masks = new uint[Layers.Max];

    public LayerMatrix()
    {
        Array.Fill(masks, uint.MaxValue);
    }

    internal event Action? Changed;

    /// <summary>Make layers <paramref name="a"/> and <paramref name="b"/> ignore each other, or meet again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        uint ma = masks[a], mb = masks[b];
        if (ignore)
        {
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
        else
        {
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
        }
        if (masks[a] != ma || masks[b] != mb) Changed?.Invoke();
    }

    /// <summary>By layer names; an unknown name is an error that names it.</summary>
    public void IgnoreLayerCollision(string a, string b, bool ignore = true) =>
        IgnoreLayerCollision(LayerIndex(a), LayerIndex(b), ignore);

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return !Collides(a, b);
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> meets.</summary>
    public int GetCollisionMask(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)masks[layer]);
    }

    /// <summary>Layers are 0..31 here; anything else was rejected when the collider's layer was read.</summary>
    internal bool Collides(int a, int b) => (masks[a] & (1u << b)) != 0;

    /// <summary>Layer mask for queries from layer names: <c>LayerMatrix.Mask("Default", "Water")</c>.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names) mask |= 1 << LayerIndex(n);
        return mask;
    }

    static int LayerIndex(string name)
    {
        int i = Layers.NameToLayer(name);
        if (i < 0) throw new ArgumentException($"no layer is named '{name}'", nameof(name));
        return i;
    }

    static void Check(int layer, string param)
    {
        if (layer is < 0 or >= Layers.Max)
            throw new ArgumentOutOfRangeException(param, layer, $"a layer is a number from 0 to {Layers.Max - 1}");
    }

    public override string ToString()
    {
        int ignored = 0;
        for (int i = 0; i < Layers.Max; i++) ignored += Layers.Max - BitOperations.PopCount(masks[i]);
        return $"LayerMatrix ({ignored / 2} ignored pairs)";
    }
}

/// <summary>Settings of a physics world, fixed when it is made (gravity and the matrix can change later).</summary>
public sealed class PhysicsSettings
{
    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);
    /// <summary>
    /// Step on the solver's worker threads: about twice as fast in a debris storm, but not repeatable (two
    /// identical worlds part after a few dozen steps once bodies pile up), so headless runs keep it off.
    /// </summary>
    public bool MultiThreaded { get; init; }
    /// <summary>
    /// Solve contacts in a fixed order so the same inputs give the same world in every run and process.
    /// Without it single runs are repeatable inside one process only (the solver's pair order follows a
    /// hash seeded per process).
    /// </summary>
    public bool Deterministic { get; init; } = true;
    /// <summary>Bodies at rest fall asleep and cost almost nothing until touched or moved.</summary>
    public bool AllowSleep { get; init; } = true;
    /// <summary>
    /// Seconds a body must stay almost still before it sleeps. Shorter than the solver's default second:
    /// debris lives two seconds and would spend most of them resting awake.
    /// </summary>
    public float SleepDelay { get; init; } = 0.5f;
    /// <summary>
    /// A full set of contact points for each touching pair at every step (the solver's default). Off, the
    /// points of a resting pair gather over a few steps instead: piles settle later, a debris storm steps
    /// about 8 % faster.
    /// </summary>
    public bool AuxiliaryContactPoints { get; init; } = true;
    public int SolverIterations { get; init; } = 6;
    public int RelaxationIterations { get; init; } = 4;
    public int Substeps { get; init; } = 1;
}
