namespace AlienBox.Engine;

/// <summary>
/// An ordered list of components that the renderer and the engine loop over by index, without
/// allocating: <c>for (int i = 0; i &lt; list.Count; i++) list[i]</c>, or <see cref="AsSpan"/>.
/// Only the engine adds and removes.
/// </summary>
public sealed class RenderList<T> where T : class
{
    private T[] _items;
    private int _count;

    internal RenderList(int capacity = 16) => _items = new T[Math.Max(4, capacity)];

    public int Count => _count;
    public T this[int index] => (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public ReadOnlySpan<T> AsSpan() => new(_items, 0, _count);

    /// <summary>Bumped on every add and remove, so a reader can keep caches.</summary>
    public int Version { get; private set; }

    public bool Contains(T item) => IndexOf(item) >= 0;

    internal void Add(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
        Version++;
    }

    internal bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        _count--;
        if (i < _count) Array.Copy(_items, i + 1, _items, i, _count - i);
        _items[_count] = null!;
        Version++;
        return true;
    }

    private int IndexOf(T item)
    {
        // removals come mostly from the end (objects are destroyed children first, newest first)
        for (int i = _count - 1; i >= 0; i--) if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }
}
