using System.Numerics;
using Fusemaze.Engine.Core;
using Fusemaze.Engine.Physics;

namespace Fusemaze.Engine.Tests.Physics;

/// <summary>A tiny world with physics, stepped one physics step per frame at 1/60 s.</summary>
sealed class PhysicsFixture : IWorldFixture, IDisposable
{
    public const float Dt = WorldDriver.Dt;
    public World World { get; }
    public readonly PhysicsWorld Physics;
    /// <summary>Every callback any <see cref="Recorder"/> of this world got, in order: "frame receiver event other".</summary>
    public readonly List<string> Journal = new();

    public PhysicsFixture(PhysicsSettings? settings = null)
    {
        World = EngineSystems.AddTo(new World(seed: 1), physics: settings);
        Physics = PhysicsWorld.Of(World);
    }

    public int Frame => World.Time.frameCount;

    public GameObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        if (parent == null) go.transform.position = position;
        else go.transform.localPosition = position;
        return go;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = Object(name, position, parent);
        return go.AddComponent(new BoxCollider { size = size, isTrigger = trigger });
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public Recorder Record(GameObject go)
    {
        var r = go.AddComponent(new Recorder());
        r.journal = Journal;
        return r;
    }

    public void Dispose() => Physics.Dispose();
}

/// <summary>Writes every trigger and contact callback into the journal and keeps the contacts.</summary>
sealed class Recorder : Component
{
    public List<string> journal = new();
    public readonly List<Collision> collisions = new();
    public readonly List<(string Event, Collider Other)> events = new();
    public Action<Recorder, Collider>? onEnter;

    void Note(string what, Collider other)
    {
        events.Add((what, other));
        journal.Add($"{world.Time.frameCount} {name} {what} {other.name}");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Note("enter", other);
        onEnter?.Invoke(this, other);
    }

    protected override void OnTriggerStay(Collider other) => Note("stay", other);
    protected override void OnTriggerExit(Collider other) => Note("exit", other);

    protected override void OnCollisionEnter(Collision collision)
    {
        collisions.Add(collision);
        Note("contact", collision.collider);
    }

    public int Count(string what) => events.Count(e => e.Event == what);
    public int Count(string what, string otherName) => events.Count(e => e.Event == what && e.Other.name == otherName);
}

/// <summary>Moves its object by code every physics step (what a navigation agent or the joystick does).</summary>
sealed class Mover : Component
{
    public Vector3 velocity;

    protected override void FixedUpdate() => transform.position += velocity * Time.deltaTime;
}
