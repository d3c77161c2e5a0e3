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

    // The draft a stroke (a drag of the mouse) writes over, or -1 outside one.
    int strokeAt = -1;

    /// <summary>The next changes made with continueStroke are one step with the first of them.</summary>
    public void BeginStroke() => strokeAt = -1;

    /// <summary>
    /// Make <paramref name="next"/> the current draft; false (and nothing kept) when it is the current one. With
    /// <paramref name="continueStroke"/> it replaces the stroke's own step, so a drag is undone in one go.
    /// </summary>
    public bool Apply(LevelDraft next, bool continueStroke = false)
    {
        if (ReferenceEquals(next, Current)) return false;
        if (continueStroke && strokeAt == at && at == drafts.Count - 1 && at > 0)
        {
            drafts[at] = next;
            Version++;
            return true;
        }
        drafts.RemoveRange(at + 1, drafts.Count - at - 1);
        drafts.Add(next);
        if (drafts.Count > Capacity + 1) drafts.RemoveAt(0);
        at = drafts.Count - 1;
        strokeAt = at;
        Version++;
        return true;
    }

    public bool Undo()
    {
        if (!CanUndo) return false;
        strokeAt = -1;
        at--;
        Version++;
        return true;
    }

    public bool Redo()
    {
        if (!CanRedo) return false;
        strokeAt = -1;
        at++;
        Version++;
        return true;
    }
}
