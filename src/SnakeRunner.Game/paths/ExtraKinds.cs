using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// The table of the kinds the crowd meets, looked up by a line's stored type and by a contact's
/// tag. Kinds that share a tag (a wall group's walls are walls) meet the crowd as the first of them.
/// </summary>
public sealed class ExtraKinds
{
    private readonly ExtraKind[] _kinds;
    private readonly Dictionary<string, ExtraKind> _byTag = new();

    public ExtraKinds(params ExtraKind[] kinds)
    {
        _kinds = kinds;
        foreach (ExtraKind kind in kinds)
            _byTag.TryAdd(kind.Tag, kind);
        Tags = _byTag.Keys.ToArray();
    }

    public IReadOnlyList<ExtraKind> All => _kinds;

    /// <summary>Every tag a kind's touchable parts carry, once each.</summary>
    public string[] Tags { get; }

    public ExtraKind? OfTag(string? tag) => tag is not null && _byTag.TryGetValue(tag, out ExtraKind? kind) ? kind : null;

    /// <summary>The kind lines of <paramref name="type"/> lay, or none for an empty slot or a type no kind has.</summary>
    public ExtraKind? Of(ExtraType type)
    {
        if (type == ExtraType.empty)
            return null;
        foreach (ExtraKind kind in _kinds)
        {
            if (kind.Type == type)
                return kind;
        }
        return null;
    }

    /// <summary>The same table with another template for the kind of <paramref name="type"/>.</summary>
    public ExtraKinds WithTemplate(ExtraType type, Prefab template) =>
        new(_kinds.Select(k => k.Type == type ? k with { Template = template } : k).ToArray());
}
