namespace SnakeRunner.Game.Paths;

/// <summary>What a designer value must be for a level to be playable.</summary>
public enum ValueRule
{
    Finite,
    Positive,
    AtLeastZero,
    /// <summary>Extras per 100 units of road, from none to one per unit.</summary>
    Density,
    /// <summary>A road length above 0, no longer than the longest road a level may ask for.</summary>
    Length,
    /// <summary>Between <see cref="ValueRangeAttribute.Min"/> and <see cref="ValueRangeAttribute.Max"/>, ends included.</summary>
    Within,
}

/// <summary>
/// The range of a designer value, declared on its field beside its key and default, so that the file,
/// the level check and the layout share one declaration. Several rules on one field are checked in order.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(ValueRule rule) => Rule = rule;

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
