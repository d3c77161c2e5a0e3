using System.Collections;

namespace Fusemaze.Engine.Audio;

/// <summary>
/// The latest entries, oldest first, up to <see cref="Limit"/>: an entry past the limit pushes the oldest out.
/// Its room doubles as it fills and, once it holds the limit, is reused in a ring, so recording every sound of
/// a long run stops allocating and never moves the entries it keeps.
/// </summary>
public sealed class PlayHistory<T> : IReadOnlyList<T>
{
    const int FirstRoom = 1024;
    T[] items = [];
    int start;
    int count;
    int limit;

    public PlayHistory(int limit) => Limit = limit;

    public int Count => count;

    /// <summary>How many entries are kept; lowering it drops the oldest at once.</summary>
    public int Limit
    {
        get => limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            limit = value;
            if (count > limit) Resize(limit, keep: limit);
        }
    }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[(start + index) % items.Length];
        }
    }

    public void Add(T item)
    {
        if (limit == 0) return;
        if (count == items.Length)
        {
            if (count < limit)
            {
                Resize(Math.Min(limit, Math.Max(FirstRoom, count * 2)), keep: count);
            }
            else
            {
                // Full at the limit: the newest takes the oldest's place.
                items[start] = item;
                start = (start + 1) % items.Length;
                return;
            }
        }
        items[(start + count) % items.Length] = item;
        count++;
    }

    /// <summary>New room of <paramref name="room"/> holding the latest <paramref name="keep"/> entries, oldest first.</summary>
    void Resize(int room, int keep)
    {
        var next = new T[room];
        for (int i = 0; i < keep; i++) next[i] = this[count - keep + i];
        items = next;
        start = 0;
        count = keep;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        readonly PlayHistory<T> history;
        int index;

        internal Enumerator(PlayHistory<T> history)
        {
            this.history = history;
            index = -1;
        }

        public readonly T Current => history[index];
        readonly object? IEnumerator.Current => Current;
        public bool MoveNext() => ++index < history.count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
