/*
 * Checks that PlayHistory keeps the newest entries up to its limit and lists them oldest first,
 * also after wrapping, growing and a changed limit.
 */
using Fusemaze.Engine.Audio;
using Xunit;

namespace Fusemaze.Engine.Tests.Audio;

public class PlayHistoryTests
{
    /// <summary>
    /// Adds 1, 2, 3 and so on, so a value also tells when it was added.
    /// </summary>
    static PlayHistory<int> Filled(int limit, int added)
    {
        var h = new PlayHistory<int>(limit);
        for (int i = 1; i <= added; i++) h.Add(i);
        return h;
    }

    /// <summary>
    /// Limit 5 with 13 added keeps 9 to 13. Indexes count from the oldest kept entry, and one at
    /// Count or below 0 throws.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]       // below the limit: everything
    [InlineData(5, 5)]       // exactly full
    [InlineData(5, 13)]      // wrapped round more than once
    [InlineData(3000, 2500)] // grown past its first room, not yet full
    [InlineData(3000, 7001)] // grown to the limit, then wrapped
    public void Keeps_the_latest_entries_oldest_first(int limit, int added)
    {
        var h = Filled(limit, added);
        int kept = Math.Min(limit, added);
        var expected = Enumerable.Range(added - kept + 1, kept).ToArray();
        Assert.Equal(expected, h);
        Assert.Equal(kept, h.Count);
        Assert.Equal(expected[^1], h[h.Count - 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => h[h.Count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => h[-1]);
    }

    /// <summary>
    /// Raising the limit brings nothing back: 8 to 10 grow by 11 and 12, then 13 pushes out 8. A
    /// limit of 0 keeps nothing.
    /// </summary>
    [Fact]
    public void Lowering_the_limit_drops_the_oldest_and_raising_it_lets_the_history_grow_again()
    {
        var h = Filled(6, 9);         // 4..9
        h.Limit = 3;
        Assert.Equal([7, 8, 9], h);
        h.Add(10);
        Assert.Equal([8, 9, 10], h);
        h.Limit = 5;
        h.Add(11);
        h.Add(12);
        h.Add(13);
        Assert.Equal([9, 10, 11, 12, 13], h);
        h.Limit = 0;
        h.Add(14);
        Assert.Empty(h);
    }
}
