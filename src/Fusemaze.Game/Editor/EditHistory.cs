namespace Fusemaze.Game.Editor;

/// <summary>
/// The drafts a maker went through, for undo and redo. A new change drops whatever was undone after the
/// current draft; past <see cref="Capacity"/> changes the oldest is forgotten.
/// </summary>
public sealed class EditHistory(LevelDraft first)
{
    /// <summary>Changes kept for undo.</summary>
    public const int Capacity = 500;

    readonly List<LevelDraft> drafts = [first];
    int at;

    public LevelDraft Current => drafts[at];
    public bool CanUndo => at > 0;
    public bool CanRedo => at < drafts.Count - 1;

    /// <summary>Bumped on every change, undo and redo: what shows the draft redraws when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Make <paramref name="next"/> the current draft; false (and nothing kept) when it is the current one.</summary>
    public bool Apply(LevelDraft next)
    {
        if (ReferenceEquals(next, Current)) return false;
        drafts.RemoveRange(at + 1, drafts.Count - at - 1);
        drafts.Add(next);
        if (drafts.Count > Capacity + 1) drafts.RemoveAt(0);
        at = drafts.Count - 1;
        Version++;
        return true;
    }

    public bool Undo()
    {
        if (!CanUndo) return false;
        at--;
        Version++;
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo) return false;
        at++;
        Version++;
        return true;
    }
}
