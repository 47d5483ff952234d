namespace Duskvale.Engine.Rendering;

/// <summary>
/// The enabled members of one kind of drawable, kept as they enable and disable so the host walks a plain
/// array each frame. Removal swaps the last member in, so order is not kept; drawers sort anyway.
/// </summary>
public sealed class RenderList<T> where T : class, IRenderListMember
{
    private T[] _items = new T[64];

    /// <summary>How many members the list holds.</summary>
    public int Count { get; private set; }

    /// <summary>The members, without copying.</summary>
    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    /// <summary>The member at a place in the list.</summary>
    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Add(T item)
    {
        if (item.ListIndex >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        item.ListIndex = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        var i = item.ListIndex;
        if (i < 0 || i >= Count || !ReferenceEquals(_items[i], item))
        {
            return;
        }

        var last = --Count;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].ListIndex = i;
        }

        _items[last] = null!;
        item.ListIndex = -1;
    }

    internal void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            _items[i].ListIndex = -1;
            _items[i] = null!;
        }

        Count = 0;
    }
}
