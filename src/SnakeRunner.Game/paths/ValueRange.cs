namespace SnakeRunner.Game.Paths;

/// <summary>What a designer value must be for a level to be playable.</summary>
public enum ValueRule
{
    /// <summary>A number from -<see cref="ValueRangeAttribute.Max"/> to <see cref="ValueRangeAttribute.Max"/>.</summary>
    Finite,
    /// <summary>Above 0 and at most <see cref="ValueRangeAttribute.Max"/>.</summary>
    Positive,
    /// <summary>From 0 to <see cref="ValueRangeAttribute.Max"/>.</summary>
    AtLeastZero,
    /// <summary>Extras per 100 units of road, from none to <see cref="ValueRangeAttribute.Max"/>: by default one per unit.</summary>
    Density,
    /// <summary>A road length above 0 and at most <see cref="ValueRangeAttribute.Max"/>: by default the longest road a level may ask for.</summary>
    Length,
    /// <summary>Between <see cref="ValueRangeAttribute.Min"/> and <see cref="ValueRangeAttribute.Max"/>, ends included.</summary>
    Within,
}

/// <summary>
/// The range of a designer value, declared on its field beside its key and default, so that the file,
/// the level check and the layout share one declaration. Several rules on one field are checked in order.
/// Every rule has an upper bound, <see cref="DefaultBound"/> (a density's: one extra a unit) unless the field gives its own, since a
/// finite but absurd value (a road 1e30 wide) breaks the physics as surely as an infinite one.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class ValueRangeAttribute : Attribute
{
    /// <summary>The largest size any designer value may take where its field names no bound of its own: the longest road.</summary>
    public const float DefaultBound = LevelDesignCheck.MaxLength;

    public ValueRangeAttribute(ValueRule rule)
        : this(rule, rule == ValueRule.Density ? LevelDesignCheck.MaxDensity : DefaultBound)
    {
    }

    public ValueRangeAttribute(ValueRule rule, float max)
    {
        Rule = rule;
        Max = max;
    }

    public ValueRangeAttribute(float min, float max)
    {
        Rule = ValueRule.Within;
        Min = min;
        Max = max;
    }

    public ValueRule Rule { get; }

    public float Min { get; }

    public float Max { get; }
}
