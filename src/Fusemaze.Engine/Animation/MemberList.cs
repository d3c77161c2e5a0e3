using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Animation;

/// <summary>
/// The members a system steps each frame (agents, animators, cameras …). A member can leave while the
/// system walks the list (an animation event disables an object, a callback removes one): its slot is
/// emptied and the holes are closed after the walk. Members that join during a walk wait for the next one.
/// </summary>
internal sealed class MemberList<T> where T : class
{
    T?[] items = new T?[16];
    int count;
    int holes;
    int walking;

    public int Count => count;
    public T? this[int i] => items[i];

    public void Add(T item)
    {
        if (IndexOf(item) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    public void Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return;
        items[i] = null;
        holes++;
        if (walking == 0) Compact();
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>
    /// Call <paramref name="step"/> on each member present when the walk begins (a static lambda with the
    /// state passed in, so a walk allocates nothing). One member that throws is logged and the walk goes on.
    /// </summary>
    public void ForEach<TState>(TState state, Action<T, TState> step)
    {
        int n = count;
        walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var it = items[i];
                if (it == null) continue;
                try { step(it, state); }
                catch (Exception e) { Log.Error($"{it} failed: {e}"); }
            }
        }
        finally
        {
            if (--walking == 0) Compact();
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    int IndexOf(T item)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var it = items[r];
            if (it == null) continue;
            items[w++] = it;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
