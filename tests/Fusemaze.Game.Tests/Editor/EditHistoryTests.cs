/*
 * Drives EditHistory with painted drafts, checking that undo and redo step through the kept
 * changes and that a change without effect is not kept.
 */
using Fusemaze.Game.Content.Levels;
using Fusemaze.Game.Editor;

namespace Fusemaze.Game.Tests.Editor;

public class EditHistoryTests
{
    [Fact]
    public void Undo_goes_back_over_every_kept_change_and_redo_forward_to_the_same_text()
    {
        var empty = LevelDraft.New(14, 14);
        var history = new EditHistory(empty);
        // Fills the history exactly to its capacity. Columns run 1 to 14 and rows 1 to 13, so i =
        // 15 paints 2,2. Row 14 is left out because the start lies there and cannot be painted
        // over.
        for (int i = 0; i < EditHistory.Capacity; i++)
            history.Apply(history.Current.Paint(new MapCell(1 + i % 14, 1 + i / 14 % 13), i % 2 == 0 ? PaintTool.Wall : PaintTool.Brick));
        string last = LevelWriter.Write(history.Current);
        while (history.Undo()) { }
        Assert.Same(empty, history.Current);
        while (history.Redo()) { }
        Assert.Equal(last, LevelWriter.Write(history.Current));
    }

    [Fact]
    public void A_change_after_an_undo_drops_the_redo_and_no_change_is_no_step()
    {
        var history = new EditHistory(LevelDraft.New(4, 4));
        history.Apply(history.Current.Paint(new MapCell(1, 1), PaintTool.Wall));
        Assert.False(history.Apply(history.Current.Paint(new MapCell(1, 1), PaintTool.Wall)));
        history.Undo();
        history.Apply(history.Current.Paint(new MapCell(2, 1), PaintTool.Brick));
        Assert.False(history.CanRedo);
        history.Undo();
        // One undo must reach the beginning. Had the repeated wall been kept as a step, a second
        // undo would still be possible.
        Assert.False(history.CanUndo);
    }
}
