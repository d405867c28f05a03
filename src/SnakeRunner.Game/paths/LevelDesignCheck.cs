using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// Checks designer values one by one and keeps the first that no level can be played with, worded
/// with the value's name as scene.json spells it and what it must be instead.
/// </summary>
internal sealed class LevelDesignCheck
{
    /// <summary>The longest road a level may ask for; longer ones take minutes to lay out.</summary>
    public const float MaxLength = 10_000f;

    /// <summary>Most noise steps one road may take, so a tiny step on a long road cannot stall the layout.</summary>
    public const float MaxSteps = 10_000f;

    /// <summary>Most extras per 100 units of road: one per unit.</summary>
    public const float MaxDensity = 100f;

    /// <summary>
    /// The crowd is tested to lose exactly one member per wall unit from this spacing up and to this
    /// path speed; closer or faster crowds may pass through walls between two frames.
    /// </summary>
    public const float MinSpacing = 0.1f;

    /// <inheritdoc cref="MinSpacing"/>
    public const float MaxPathSpeed = 40f;

    /// <summary>A spacing no road needs more than; beyond it the snake would not fit on a runner path.</summary>
    public const float MaxSpacing = 100f;

    /// <summary>
    /// Most paths, road and extras one level may have: the largest level within them lays out in
    /// well under a second and a few hundred megabytes, fifteen times the built-in level's road and
    /// thirty times its extras.
    /// </summary>
    public const int MaxPaths = 100;

    public const float MaxTotalLength = 10_000f;

    public const int MaxExtras = 2_000;

    /// <summary>A curve is read over [0, 1] and lifts the road by its value times the magnitude, so its keys stay near that square.</summary>
    public const float MaxCurveKey = 100f;

    /// <summary>Widest road, steering band, bounce and camera gap a level may ask for: twenty times the built-in road.</summary>
    public const float MaxRoadSize = 100f;

    /// <summary>Most sideways or upward drift of a noise road per step, and most lift of a flight's curve.</summary>
    public const float MaxNoise = 100f;

    public string? Problem { get; private set; }

    public void Fail(string problem) => Problem ??= problem;

    /// <summary>
    /// Checks every public field of <paramref name="record"/> declared with a <see cref="ValueRangeAttribute"/>,
    /// and every enum field against its names, in declaration order (a base type's fields first), each
    /// named <paramref name="prefix"/> and its key in the file.
    /// </summary>
    public void Fields(string prefix, IDesignerValues record)
    {
        foreach (FieldInfo field in DeclaredFields(record.GetType()))
        {
            string name = prefix + (field.GetCustomAttribute<JsonPropertyAttribute>()?.PropertyName ?? field.Name);
            object? value = field.GetValue(record);
            foreach (ValueRangeAttribute range in field.GetCustomAttributes<ValueRangeAttribute>())
            {
                switch (value)
                {
                    case float f:
                        Rule(name, f, range);
                        break;
                    case int whole when range.Rule == ValueRule.Within:
                        Within(name, whole, range.Min, range.Max);
                        break;
                    case Vector3 v when range.Rule == ValueRule.Finite:
                        Finite(name, v, range.Max);
                        break;
                    default:
                        throw new InvalidOperationException($"{field.DeclaringType!.Name}.{field.Name} has a range its type cannot have.");
                }
            }
            if (value is Enum e && !Enum.IsDefined(field.FieldType, e))
                Fail($"{name} is {Convert.ToInt64(e, CultureInfo.InvariantCulture)} but must be one of {string.Join(", ", Enum.GetNames(field.FieldType))}");
        }
    }

    /// <summary>A value the file names that is worked out from others: it may only repeat what they give.</summary>
    public void Derived(string name, float named, float worked, string from)
    {
        if (!(MathF.Abs(named - worked) <= 1e-4f * MathF.Max(1f, MathF.Abs(worked))))
            Fail($"{name} is {Show(named)} but is worked out as {from} ({Show(worked)}): leave it out or give that value");
    }

    private void Rule(string name, float value, ValueRangeAttribute range)
    {
        switch (range.Rule)
        {
            case ValueRule.Finite:
                Finite(name, value, range.Max);
                break;
            case ValueRule.Positive:
                Positive(name, value, range.Max);
                break;
            case ValueRule.AtLeastZero:
                AtLeastZero(name, value, range.Max);
                break;
            case ValueRule.Density:
                Density(name, value, range.Max);
                break;
            case ValueRule.Length:
                Length(name, value, range.Max);
                break;
            case ValueRule.Within:
                Within(name, value, range.Min, range.Max);
                break;
        }
    }

    private static IEnumerable<FieldInfo> DeclaredFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        IEnumerable<FieldInfo> own = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken);
        return type.BaseType is { } b && b != typeof(object) ? DeclaredFields(b).Concat(own) : own;
    }

    /// <summary>A number no larger either way than <paramref name="bound"/>.</summary>
    public void Finite(string name, float value, float bound)
    {
        if (!float.IsFinite(value))
            Fail($"{name} is {Show(value)} but must be a finite number");
        else if (MathF.Abs(value) > bound)
            Fail($"{name} is {Show(value)} but must be between {Show(-bound)} and {Show(bound)}");
    }

    public void Finite(string name, Vector3 value, float bound)
    {
        Finite(name + ".X", value.X, bound);
        Finite(name + ".Y", value.Y, bound);
        Finite(name + ".Z", value.Z, bound);
    }

    public void Positive(string name, float value, float max)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            Fail($"{name} is {Show(value)} but must be a positive number");
        else if (value > max)
            Fail($"{name} is {Show(value)} but must be at most {Show(max)}");
    }

    /// <summary>A value inside the range the game is tested in, ends included.</summary>
    public void Within(string name, float value, float min, float max)
    {
        if (!(value >= min && value <= max))
            Fail($"{name} is {Show(value)} but must be between {Show(min)} and {Show(max)}");
    }

    public void AtLeastZero(string name, float value, float max)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            Fail($"{name} is {Show(value)} but must be zero or a positive number");
        else if (value > max)
            Fail($"{name} is {Show(value)} but must be at most {Show(max)}");
    }

    private void Density(string name, float value, float max)
    {
        if (!(value >= 0f && value <= max))
            Fail($"{name} is {Show(value)} but must be between 0 and {Show(max)} extras per 100 units");
    }

    private void Length(string name, float value, float max)
    {
        if (!(value > 0f && value <= max))
            Fail($"{name} is {Show(value)} but must be a length above 0 and at most {Show(max)}");
    }

    /// <summary>The whole level: its road length added up over the paths, and the extras its densities ask for on it.</summary>
    public void LevelSize(double totalLength, double extras)
    {
        if (totalLength > MaxTotalLength)
            Fail($"listPaths add up to a road of {totalLength.ToString(CultureInfo.InvariantCulture)} but a level's road may be at most {Show(MaxTotalLength)} long");
        else if (extras > MaxExtras)
            Fail($"the densities ask for {extras.ToString(CultureInfo.InvariantCulture)} extras (pickups, walls and blocks) on this road but a level may have at most {MaxExtras}");
    }

    /// <summary>The bands in rising order from level 1, each with numbers that can be drawn.</summary>
    public void Bands(LevelBand[]? bands)
    {
        if (bands is not { Length: > 0 })
        {
            Fail("levelBands must list at least one band");
            return;
        }
        for (int i = 0; Problem is null && i < bands.Length; i++)
        {
            string name = $"levelBands[{i}]";
            if (bands[i] is not { } band)
            {
                Fail(name + " is null but must be a band");
                return;
            }
            Fields(name + ".", band);
            if (i == 0 && band.fromLevel != 1)
                Fail($"{name}.fromLevel is {band.fromLevel} but the first band must start at level 1");
            else if (i > 0 && band.fromLevel <= bands[i - 1].fromLevel)
                Fail($"{name}.fromLevel is {band.fromLevel} but must be above the band before's {bands[i - 1].fromLevel}");
            Numbers(name + ".runnerWalls", band.runnerWalls);
            Numbers(name + ".finaleWalls", band.finaleWalls);
        }
    }

    private void Numbers(string name, WallNumbers? numbers)
    {
        if (numbers is null)
        {
            Fail(name + " is null but must give the walls' numbers");
            return;
        }
        Fields(name + ".", numbers);
        if (numbers.min > numbers.max)
            Fail($"{name}.min is {numbers.min} but must be at most its max, {numbers.max}");
    }

    public void Noise(string name, PathNoiseSetting? setting, LevelPathEntry[] paths)
    {
        if (setting is null)
        {
            Fail($"{name} is null but must be a noise setting");
            return;
        }
        Fields(name + ".", setting);
        if (Problem is null)
        {
            float longest = paths.Max(p => p.lenght);
            if (longest / setting.distanceBetween > MaxSteps)
                Fail($"{name}.distanceBetween is {Show(setting.distanceBetween)} but must be at least {Show(longest / MaxSteps)}, or a road of {Show(longest)} takes more than {Show(MaxSteps)} steps");
        }
        if (setting is PathNoiseCurveSetting curved)
        {
            IReadOnlyList<Keyframe> keys = curved.curve?.Keys ?? Array.Empty<Keyframe>();
            for (int i = 0; i < keys.Count; i++)
            {
                Finite($"{name}.curve[{i}].Time", keys[i].Time, MaxCurveKey);
                Finite($"{name}.curve[{i}].Value", keys[i].Value, MaxCurveKey);
                // An infinite tangent is a step, so only a tangent that is not a number is wrong.
                if (float.IsNaN(keys[i].InTangent))
                    Fail($"{name}.curve[{i}].InTangent is NaN but must be a number");
                if (float.IsNaN(keys[i].OutTangent))
                    Fail($"{name}.curve[{i}].OutTangent is NaN but must be a number");
            }
        }
    }

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
