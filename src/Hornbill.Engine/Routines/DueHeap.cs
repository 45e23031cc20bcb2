namespace Hornbill.Engine.Routines;

/// <summary>
/// A binary min-heap of items by (due time, order): the earliest due first, and of equal times the one added
/// first. Written out because the frame loop schedules hundreds of delayed calls a frame and the general
/// priority queue's tuple comparisons showed in the frame benchmark.
/// </summary>
internal sealed class DueHeap<T> where T : class
{
    private Entry[] _items = new Entry[64];

    public int Count { get; private set; }

    public void Push(T item, double due, long order)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        int i = Count++;
        var entry = new Entry(due, order, item);
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Earlier(entry, _items[parent])) break;
            _items[i] = _items[parent];
            i = parent;
        }
        _items[i] = entry;
    }

    public bool TryPeek(out T item, out double due, out long order)
    {
        if (Count == 0)
        {
            item = null!;
            due = 0;
            order = 0;
            return false;
        }
        var top = _items[0];
        (item, due, order) = (top.Item, top.Due, top.Order);
        return true;
    }

    public void Pop()
    {
        var last = _items[--Count];
        _items[Count] = default;
        if (Count == 0) return;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= Count) break;
            if (child + 1 < Count && Earlier(_items[child + 1], _items[child])) child++;
            if (!Earlier(_items[child], last)) break;
            _items[i] = _items[child];
            i = child;
        }
        _items[i] = last;
    }

    private static bool Earlier(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Order < b.Order);

    private readonly record struct Entry(double Due, long Order, T Item);
}
