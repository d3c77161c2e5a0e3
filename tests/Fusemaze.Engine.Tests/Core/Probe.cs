/*
 * Supplies the components that the engine tests attach to objects in order to observe the engine,
 * and the frame time they step with. Probe turns callbacks into journal lines stamped with the
 * frame number and can run a test's hook, while RoutineHost offers routines that leave marks as
 * they advance.
 */
using System.Collections;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle step it gets into a shared journal.</summary>
sealed class Probe : Component
{
    public List<string> journal = new();
    public string label = "";
    public Action<Probe>? onAwake, onStart, onUpdate;

    void Note(string step) => journal.Add($"{world.Time.frameCount}:{label}.{step}");

    /// <summary>
    /// The line is noted before the hook runs, so whatever the hook causes comes later in a shared
    /// journal.
    /// </summary>
    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs a routine and records at which frame and game time each step ran.</summary>
sealed class RoutineHost : Component
{
    public readonly List<(int Frame, double Time)> marks = new();

    /// <summary>
    /// One mark before the wait and one after it: a count of 1 means still waiting, 2 means
    /// resumed.
    /// </summary>
    public IEnumerator WaitSeconds(float seconds)
    {
        marks.Add((world.Time.frameCount, world.Time.timeAsDouble));
        yield return new WaitForSeconds(seconds);
        marks.Add((world.Time.frameCount, world.Time.timeAsDouble));
    }

    public IEnumerator EveryFrame(int count)
    {
        // The mark comes before the yield, so the first one falls in the frame in which the
        // routine is started.
        for (int i = 0; i < count; i++)
        {
            marks.Add((world.Time.frameCount, world.Time.timeAsDouble));
            yield return null;
        }
    }
}

static class Fixture
{
    public const float Dt = WorldDriver.Dt;
}
