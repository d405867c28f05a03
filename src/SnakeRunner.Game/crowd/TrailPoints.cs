using System.Collections;
using System.Numerics;

namespace SnakeRunner.Game.Crowds;

/// <summary>
/// The leader's trail, newest point first. A ring: the head adds a point and the tail is cut every
/// frame, so neither end may shift the points in between, as a list's insert at the front would.
/// </summary>
public sealed class TrailPoints : IReadOnlyList<Vector3>
{
    private Vector3[] _items;
    // Index in _items of the newest point; older points follow it, wrapping round.
    private int _newest;

    public TrailPoints(int capacity = 16) => _items = new Vector3[Math.Max(capacity, 1)];

    public int Count { get; private set; }

    /// <summary>The point <paramref name="index"/> steps behind the newest (0 = the newest).</summary>
    public Vector3 this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            int at = _newest + index;
            return _items[at < _items.Length ? at : at - _items.Length];
        }
    }

    public void EnsureCapacity(int capacity)
    {
        if (capacity > _items.Length)
            Grow(capacity);
    }

    public void AddNewest(Vector3 point)
    {
        if (Count == _items.Length)
            Grow(_items.Length * 2);
        _newest = _newest == 0 ? _items.Length - 1 : _newest - 1;
        _items[_newest] = point;
        Count++;
    }

    /// <summary>Drops the <paramref name="count"/> newest points.</summary>
    public void RemoveNewest(int count)
    {
        count = Math.Clamp(count, 0, Count);
        _newest = (_newest + count) % _items.Length;
        Count -= count;
    }

    /// <summary>Keeps the <paramref name="count"/> newest points and drops the older ones.</summary>
    public void KeepNewest(int count)
    {
        if (count < Count)
            Count = Math.Max(count, 0);
    }

    public void Clear()
    {
        Count = 0;
        _newest = 0;
    }

    private void Grow(int capacity)
    {
        var items = new Vector3[capacity];
        for (int i = 0; i < Count; i++)
            items[i] = this[i];
        _items = items;
        _newest = 0;
    }

    public IEnumerator<Vector3> GetEnumerator()
    {
        for (int i = 0; i < Count; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
