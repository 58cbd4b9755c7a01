namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A list of live components with adding and removal in constant time (removal moves the last
/// entry into the gap, so the order is not kept). Main thread only.
/// </summary>
internal sealed class LiveSet<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => _items;

    public void Set(T item, bool live)
    {
        if (live)
        {
            if (_index.TryAdd(item, _items.Count))
            {
                _items.Add(item);
            }
            return;
        }
        if (!_index.Remove(item, out int at))
        {
            return;
        }
        int last = _items.Count - 1;
        if (at != last)
        {
            T moved = _items[last];
            _items[at] = moved;
            _index[moved] = at;
        }
        _items.RemoveAt(last);
    }
}
