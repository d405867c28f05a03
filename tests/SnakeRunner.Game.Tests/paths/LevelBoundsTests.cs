using Newtonsoft.Json.Linq;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Game.Tests.Paths;

/// <summary>
/// Each bound of the designer check, on each kind of path it applies to: the bound itself is
/// played, a step past it is refused by name. Runner roads, flights and final flights differ in
/// what is laid on them and in the spacing and noise they take, so each kind is tried on its own.
/// </summary>
public class LevelBoundsTests
{
    private static readonly string[] Kinds = ["runner", "flight", "finalFlight"];

    /// <summary>The density keys that lay extras on each kind of path.</summary>
    private static readonly Dictionary<string, string[]> DensitiesOn = new()
    {
        ["runner"] = ["densiteDoubleCherry", "densiteDObstacleX", "densiteDiamond", LevelDesign.BlockDensityKey],
        ["flight"] = ["densiteDiamondJump"],
        ["finalFlight"] = ["densiteDObstacleX3"],
    };

    private static readonly string[] AllDensities = [.. DensitiesOn.Values.SelectMany(d => d)];

    /// <summary>A level of one path of <paramref name="kind"/>, with the given top-level values on top.</summary>
    private static string Level(string kind, float lenght, float speed, params (string Key, JToken Value)[] values)
    {
        var level = new JObject { ["listPaths"] = new JArray(Path(kind, lenght, speed)) };
        foreach ((string key, JToken value) in values)
            level[key] = value;
        return level.ToString();
    }

    private static JObject Path(string kind, float lenght, float speed) => new() { ["pathType"] = kind, ["lenght"] = lenght, ["speed"] = speed };

    /// <summary>Every density at 0 but <paramref name="key"/>.</summary>
    private static (string, JToken)[] Only(string key, float density) =>
        [.. AllDensities.Select(k => (k, (JToken)(k == key ? density : 0f)))];

    public static TheoryData<string, string?> PathValues()
    {
        var rows = new TheoryData<string, string?>();
        foreach (string kind in Kinds)
        {
            rows.Add(Level(kind, LevelDesignCheck.MaxLength, 12f), null);
            rows.Add(Level(kind, 10_000.5f, 12f), "listPaths[0].lenght is 10000.5 but must be a length above 0 and at most 10000");
            rows.Add(Level(kind, 0f, 12f), "listPaths[0].lenght is 0 but must be a length above 0 and at most 10000");
            rows.Add(Level(kind, -5f, 12f), "listPaths[0].lenght is -5 but must be a length above 0 and at most 10000");
            rows.Add(Level(kind, 100f, LevelDesignCheck.MaxPathSpeed), null);
            rows.Add(Level(kind, 100f, 40.5f), "listPaths[0].speed is 40.5 but must be between 0 and 40");
            rows.Add(Level(kind, 100f, 0f), "listPaths[0].speed is 0 but must be a positive number");
            rows.Add(Level(kind, 100f, -3f), "listPaths[0].speed is -3 but must be a positive number");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(PathValues))]
    public void Every_kind_of_path_takes_lengths_and_speeds_up_to_their_bounds_and_no_further(string json, string? problem) =>
        Assert.Equal(problem, Problem(json));

    /// <summary>2000 extras is the most a level may have, whichever kind of path they are laid on; 20.5 per 100 units of a 10000 road is 2050.</summary>
    public static TheoryData<string, string?> ExtrasCounts()
    {
        var rows = new TheoryData<string, string?>();
        foreach ((string kind, string[] densities) in DensitiesOn)
        {
            foreach (string density in densities)
            {
                rows.Add(Level(kind, 10_000f, 12f, Only(density, 20f)), null);
                rows.Add(Level(kind, 10_000f, 12f, Only(density, 20.5f)), "the densities ask for 2050 extras (pickups, walls and blocks) on this road but a level may have at most 2000");
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(ExtrasCounts))]
    public void The_extras_of_every_kind_of_path_count_towards_the_level_s_most(string json, string? problem) =>
        Assert.Equal(problem, Problem(json));

    /// <summary>Every density, on the kind of path it lays on, takes from none to one extra a unit.</summary>
    public static TheoryData<string, string?> Densities()
    {
        var rows = new TheoryData<string, string?>();
        foreach ((string kind, string[] densities) in DensitiesOn)
        {
            foreach (string density in densities)
            {
                rows.Add(Level(kind, 10f, 12f, Only(density, LevelDesignCheck.MaxDensity)), null);
                rows.Add(Level(kind, 10f, 12f, Only(density, 100.5f)), $"{density} is 100.5 but must be between 0 and 100 extras per 100 units");
                rows.Add(Level(kind, 10f, 12f, Only(density, -0.5f)), $"{density} is -0.5 but must be between 0 and 100 extras per 100 units");
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Densities))]
    public void Every_density_takes_up_to_one_extra_a_unit_and_no_more(string json, string? problem) =>
        Assert.Equal(problem, Problem(json));

    public static TheoryData<string, string?> LevelSizes()
    {
        var rows = new TheoryData<string, string?>();
        foreach (string first in Kinds)
        {
            foreach (string second in Kinds)
            {
                rows.Add(Paths(Path(first, 5_000f, 12f), Path(second, 5_000f, 12f)), null);
                rows.Add(Paths(Path(first, 5_000f, 12f), Path(second, 5_000.5f, 12f)), "listPaths add up to a road of 10000.5 but a level's road may be at most 10000 long");
            }
        }
        rows.Add(Paths([.. Enumerable.Range(0, LevelDesignCheck.MaxPaths).Select(i => Path(Kinds[i % 3], 10f, 12f))]), null);
        rows.Add(Paths([.. Enumerable.Range(0, LevelDesignCheck.MaxPaths + 1).Select(i => Path(Kinds[i % 3], 10f, 12f))]), "listPaths lists 101 paths but a level may have at most 100");
        return rows;
    }

    [Theory]
    [MemberData(nameof(LevelSizes))]
    public void The_whole_road_adds_up_over_paths_of_every_kind(string json, string? problem) =>
        Assert.Equal(problem, Problem(json));

    /// <summary>The runner roads' spacing and the flights' (final ones too) each stay between 0.1 and 100.</summary>
    [Theory]
    [InlineData("socialDistanceOnRunner", 0.1f, null)]
    [InlineData("socialDistanceOnRunner", 100f, null)]
    [InlineData("socialDistanceOnRunner", 0.099f, "socialDistanceOnRunner is 0.099 but must be between 0.1 and 100")]
    [InlineData("socialDistanceOnRunner", 100.5f, "socialDistanceOnRunner is 100.5 but must be between 0.1 and 100")]
    [InlineData("socialDistanceOnflight", 0.1f, null)]
    [InlineData("socialDistanceOnflight", 100f, null)]
    [InlineData("socialDistanceOnflight", 0.099f, "socialDistanceOnflight is 0.099 but must be between 0.1 and 100")]
    [InlineData("socialDistanceOnflight", 100.5f, "socialDistanceOnflight is 100.5 but must be between 0.1 and 100")]
    public void Both_spacings_stay_within_their_bounds(string key, float spacing, string? problem) =>
        Assert.Equal(problem, Problem(new JObject { [key] = spacing }.ToString()));

    /// <summary>A 10000 road walked in steps of 1 takes the most steps a road may; each kind's noise is held to it.</summary>
    public static TheoryData<string, string?> NoiseSteps()
    {
        var rows = new TheoryData<string, string?>();
        foreach (string kind in Kinds)
        {
            foreach (string longest in Kinds)
            {
                rows.Add(Noise(longest, kind, 1f), null);
                rows.Add(Noise(longest, kind, 0.5f), $"pathNoiseSettings.{kind}.distanceBetween is 0.5 but must be at least 1, or a road of 10000 takes more than 10000 steps");
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(NoiseSteps))]
    public void Each_kind_of_noise_takes_no_more_steps_than_a_road_may(string json, string? problem) =>
        Assert.Equal(problem, Problem(json));

    private static string Paths(params JObject[] paths) => new JObject { ["listPaths"] = new JArray(paths) }.ToString();

    private static string Noise(string longestKind, string noiseKind, float step) => new JObject
    {
        ["listPaths"] = new JArray(Path(longestKind, 10_000f, 12f)),
        ["pathNoiseSettings"] = new JObject { [noiseKind] = new JObject { ["distanceBetween"] = step } },
    }.ToString();

    private static string? Problem(string json) => LevelDesign.Parse(json).Problem(GameExtraKinds.Create());
}
