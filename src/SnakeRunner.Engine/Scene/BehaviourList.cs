namespace SnakeRunner.Engine;

/// <summary>
/// A list of behaviours that may lose members while it is walked: a removal leaves a hole, and the
/// holes are closed once the frame is done. Each behaviour remembers its index in each list it is in.
/// </summary>
internal sealed class BehaviourList(int slot)
{
    public const int LiveSlot = 0;
    public const int UpdateSlot = 1;
    public const int LateUpdateSlot = 2;

    private readonly List<Behaviour?> _items = new();
    private int _holes;

    public int Count => _items.Count;

    public int LiveCount => _items.Count - _holes;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (b.Slots[slot] >= 0)
            return;
        b.Slots[slot] = _items.Count;
        _items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int index = b.Slots[slot];
        if (index < 0)
            return;
        _items[index] = null;
        _holes++;
        b.Slots[slot] = -1;
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            Behaviour? b = _items[read];
            if (b is null)
                continue;
            b.Slots[slot] = write;
            _items[write++] = b;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}
