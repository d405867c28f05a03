using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Serialization;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// The level's designer values, read from "scene.json" in the content folder so a level can be
/// retuned without a rebuild. Each value is declared once, here: its key is the field's name (or
/// its JSON name), its initialiser is the built-in level, the same values as the committed file,
/// used when the file is missing or leaves the value out, and its <see cref="ValueRangeAttribute"/>
/// is what the check refuses. The layout reads the values from this record.
/// </summary>
public sealed class LevelDesign : IDesignerValues
{
    public const string FileName = "scene.json";

    /// <summary>Hundreds of times the committed file; a bigger one is not a level anyone drew by hand.</summary>
    public const int MaxFileBytes = 1 << 20;

    // The block values are ours and spelt our way in code; the file keeps the keys it has always had, in the designers' style.
    public const string BlockDensityKey = "densiteBlock";
    public const string BlockPaddingKey = "paddingBlock";

    private static readonly JsonSerializerSettings Settings = NewSettings();

    /// <summary>
    /// The file's settings. Newtonsoft finds the records' members by reflection, so a trimmed build
    /// keeps every member of every type the file holds, named here; tools/check-release has the
    /// trimmed release read the committed file, a retuned one and two it must refuse with them.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(LevelDesign))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(LevelPathEntry))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(PathNoiseSettings))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(PathNoiseSetting))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(PathNoiseCurveSetting))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(LevelBand))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(WallNumbers))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.All, typeof(Keyframe))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Vector3))]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Every type the file holds is kept whole by the dependencies above.")]
    private static JsonSerializerSettings NewSettings() => new()
    {
        // A misspelt key would otherwise be dropped without a word and its default used.
        MissingMemberHandling = MissingMemberHandling.Error,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Converters = { new StringEnumConverter(), new CurveJsonConverter() },
        ContractResolver = new KeyOrder(),
        Formatting = Formatting.Indented,
    };

    /// <summary>Half-width of the road.</summary>
    [ValueRange(ValueRule.Positive, LevelDesignCheck.MaxRoadSize)]
    public float pathWidht = 5f;
    [ValueRange(ValueRule.Finite)]
    public Vector3 StartPoint = Vector3.Zero;
    /// <summary>Where the crowd stands on the first road (snapped to a bounce's touch-down), far enough in that the road fills the view behind it.</summary>
    [ValueRange(ValueRule.AtLeastZero)]
    public float startDistanceTravelled = 12f;
    /// <summary>Half-width of the band the leader is steered in; the final flight doubles it.</summary>
    [ValueRange(ValueRule.AtLeastZero, LevelDesignCheck.MaxRoadSize)]
    public float sideLimit = 2.2f;

    /// <summary>
    /// The steering gain: the leader moves this many units for a drag across the whole window
    /// (on a 9:16 window), so a drag across two thirds of it crosses the band.
    /// </summary>
    [ValueRange(ValueRule.Positive, LevelDesignCheck.MaxRoadSize)]
    public float steeringSpeed = 6.6f;

    /// <summary>
    /// Margin from the road edges for the extras' random lanes: the road's half-width less the band,
    /// so every lane can be steered into. It is worked out from those two; the file keeps the key,
    /// and a file that names it must name that value.
    /// </summary>
    [JsonProperty]
    public float padding
    {
        get => pathWidht - sideLimit;
        private set => _paddingInFile = value;
    }

    [JsonIgnore]
    private float? _paddingInFile;

    /// <summary>Free distance at the first road's start, counted from the road's start: the spawn stands in it with room to spare.</summary>
    [ValueRange(ValueRule.AtLeastZero)]
    public float paddingStart = 32f;
    [ValueRange(ValueRule.AtLeastZero)]
    public float paddingIntermediateStart = 10f;
    [ValueRange(ValueRule.AtLeastZero)]
    public float paddingIntermediateEnd = 20f;
    [ValueRange(ValueRule.AtLeastZero)]
    public float paddingEnd = 20f;
    [ValueRange(ValueRule.Density)]
    public float densiteDObstacleX = 1.5f;
    public ModeSeriaExtra modeSeriaDObstacleX = ModeSeriaExtra.random;
    [ValueRange(ValueRule.Density)]
    public float densiteDObstacleX3 = 4f;
    public ModeSeriaExtra modeSeriaDObstacleX3 = ModeSeriaExtra.statics;
    [ValueRange(ValueRule.Density)]
    public float densiteDoubleCherry = 6f;
    public ModeSeriaExtra modeSeriaDoubleCherry = ModeSeriaExtra.randomX4;
    [ValueRange(ValueRule.Density)]
    public float densiteDiamond = 2f;
    [ValueRange(ValueRule.Density)]
    public float densiteDiamondJump = 5f;
    public ModeSeriaExtra modeSeriaDiamond = ModeSeriaExtra.random;
    /// <summary>Deadly blocks strewn at random along every runner road, per 100 units of road.</summary>
    [JsonProperty(BlockDensityKey)]
    [ValueRange(ValueRule.Density)]
    public float blockDensity = 0.5f;

    /// <summary>Added to the road's half-width for the blocks' lateral range; negative keeps them inside the steerable band.</summary>
    [JsonProperty(BlockPaddingKey)]
    [ValueRange(ValueRule.Finite, LevelDesignCheck.MaxRoadSize)]
    public float blockPadding = -2.8f;

    /// <summary>Distance along every runner road, at its start and at its end, where no block is strewn: the crowd starts or lands there.</summary>
    [ValueRange(ValueRule.AtLeastZero)]
    public float gapBlock = 40f;
    /// <summary>Height of the bounce arcs the crowd runs along on the runner roads; the cherries hang on their tops.</summary>
    [ValueRange(ValueRule.Finite, LevelDesignCheck.MaxRoadSize)]
    public float pingPongHeight = 0.6f;
    [ValueRange(ValueRule.Positive, LevelDesignCheck.MaxRoadSize)]
    public float pingPongFrequence = 0.5f;
    /// <summary>Spacing of the crowd's members on the runner roads.</summary>
    [ValueRange(LevelDesignCheck.MinSpacing, LevelDesignCheck.MaxSpacing)]
    public float socialDistanceOnRunner = 1f;
    /// <summary>Spacing of the crowd's members on the flights.</summary>
    [ValueRange(LevelDesignCheck.MinSpacing, LevelDesignCheck.MaxSpacing)]
    public float socialDistanceOnflight = 2f;
    /// <summary>The trailing camera follower's gap, and the wider one it takes on the last path.</summary>
    [ValueRange(ValueRule.AtLeastZero, LevelDesignCheck.MaxRoadSize)]
    public float distancePathFollowerNormal = 1f;
    [ValueRange(ValueRule.AtLeastZero, LevelDesignCheck.MaxRoadSize)]
    public float distancePathFollowerEnd = 5f;

    public LevelPathEntry[] listPaths =
    {
        new() { pathType = PathType.runner, lenght = 150f, speed = 12f },
        new() { pathType = PathType.flight, lenght = 70f, speed = 16f },
        new() { pathType = PathType.runner, lenght = 150f, speed = 12f },
        new() { pathType = PathType.flight, lenght = 70f, speed = 16f },
        new() { pathType = PathType.runner, lenght = 120f, speed = 12f },
        new() { pathType = PathType.finalFlight, lenght = 110f, speed = 14f },
    };

    public PathNoiseSettings pathNoiseSettings = new()
    {
        runner = new PathNoiseSetting { noiseNormalZ = 6f, noiseStepZ = 3, noiseNormalY = 1f, noiseStepY = 2, distanceBetween = 5f },
        flight = new PathNoiseCurveSetting
        {
            noiseNormalZ = 4f, noiseStepZ = 3, noiseNormalY = 0f, noiseStepY = 2, distanceBetween = 5f,
            // Zero at both ends with flat tangents: the flight leaves and lands level with the roads.
            curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)),
            curveMagnitude = 10f,
        },
        finalFlight = new PathNoiseCurveSetting
        {
            noiseNormalZ = 2f, noiseStepZ = 3, noiseNormalY = 0f, noiseStepY = 2, distanceBetween = 5f,
            curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f)),
            curveMagnitude = 12f,
        },
    };

    /// <summary>Road kept free of blocks and wall edges just beyond a cherry or diamond in its lane, so taking it never runs the head into one.</summary>
    [ValueRange(ValueRule.AtLeastZero)]
    public float pickupClearance = 3f;

    /// <summary>Road beyond the last cherry of a run in one lane kept free of blocks in that lane, so following the cherries never leads into one.</summary>
    [ValueRange(ValueRule.AtLeastZero)]
    public float lineClearance = 12f;

    /// <summary>The difficulty curve: each band from its first level to the next band's, in rising order, the first from level 1.</summary>
    public LevelBand[] levelBands =
    {
        new()
        {
            fromLevel = 1, runnerRoads = 2, roadLengthScale = 0.7f, blockDensityScale = 0f,
            runnerWalls = new() { min = 1, max = 19, cherryShare = 0.5f },
            finaleWalls = new() { min = 1, max = 19, cherryShare = 0.8f },
        },
        new()
        {
            fromLevel = 3, runnerRoads = 2, roadLengthScale = 0.75f, blockDensityScale = 0.6f,
            runnerWalls = new() { min = 1, max = 19, cherryShare = 0.6f },
            finaleWalls = new() { min = 1, max = 19, cherryShare = 0.9f },
        },
        new()
        {
            fromLevel = 4, runnerRoads = 2, roadLengthScale = 0.85f, blockDensityScale = 1f,
            runnerWalls = new() { min = 1, max = 19, cherryShare = 0.8f },
            finaleWalls = new() { min = 1, max = 19, cherryShare = 1.2f },
        },
        new()
        {
            fromLevel = 6, runnerRoads = 3, roadLengthScale = 0.8f, blockDensityScale = 1f,
            runnerWalls = new() { min = 1, max = 19, cherryShare = 1.1f },
            finaleWalls = new() { min = 1, max = 19, cherryShare = 1.6f },
        },
        new()
        {
            fromLevel = 10, runnerRoads = 3, roadLengthScale = 1f, blockDensityScale = 1f,
            runnerWalls = new() { min = 1, max = 19, cherryShare = 1.4f },
            finaleWalls = new() { min = 1, max = 19, cherryShare = 2f },
        },
    };

    /// <summary>The band <paramref name="level"/> is in: the last that starts at or before it.</summary>
    public LevelBand BandFor(int level)
    {
        LevelBand band = levelBands[0];
        foreach (LevelBand b in levelBands)
        {
            if (b.fromLevel <= level)
                band = b;
        }
        return band;
    }

    /// <summary>
    /// The level list as <paramref name="band"/> plays it: its first runner roads, scaled, with the
    /// paths between them and everything after the last listed runner road (the finale).
    /// </summary>
    public LevelPathEntry[] PathsFor(LevelBand band)
    {
        int lastListed = Array.FindLastIndex(listPaths, p => p.pathType == PathType.runner);
        int lastKept = -1, kept = 0;
        for (int i = 0; i <= lastListed && kept < band.runnerRoads; i++)
        {
            if (listPaths[i].pathType == PathType.runner)
            {
                lastKept = i;
                kept++;
            }
        }
        var paths = new List<LevelPathEntry>(listPaths.Length);
        for (int i = 0; i < listPaths.Length; i++)
        {
            LevelPathEntry p = listPaths[i];
            if (i > lastKept && i <= lastListed)
                continue;
            paths.Add(p.pathType == PathType.runner ? new LevelPathEntry { pathType = p.pathType, lenght = p.lenght * band.roadLengthScale, speed = p.speed } : p);
        }
        return paths.ToArray();
    }

    /// <summary>
    /// The designer values of the runtime's content folder. A missing file plays the built-in level
    /// with an error in the log, and a value the file leaves out keeps its built-in one; a file that
    /// cannot be read, or that holds a value no level can be played with, is refused with a
    /// <see cref="LevelDesignRefusedException"/> naming the file and the value. The level's size is
    /// counted by the densities of <paramref name="kinds"/>.
    /// </summary>
    public static LevelDesign Load(Runtime runtime, ExtraKinds kinds)
    {
        string file = System.IO.Path.Combine(runtime.ContentDirectory, FileName);
        BoundedRead read = BoundedFile.Read(file, MaxFileBytes);
        switch (read.Status)
        {
            case BoundedReadStatus.Missing:
                runtime.Log.Error($"Level design '{file}' is missing; playing the built-in level.");
                return new LevelDesign();
            case BoundedReadStatus.NotRegular:
                runtime.Log.Error($"Level design '{file}' cannot be read ({read.Problem}); playing the built-in level.");
                return new LevelDesign();
            case BoundedReadStatus.TooLarge:
                throw new LevelDesignRefusedException(file, "the file is too large: " + read.Problem);
            case BoundedReadStatus.Unreadable:
                throw new LevelDesignRefusedException(file, "it cannot be read: " + read.Problem);
        }
        string text = BoundedFile.Text(read.Content!);
        if (string.IsNullOrWhiteSpace(text))
            throw new LevelDesignRefusedException(file, "the file is empty");
        LevelDesign design;
        try
        {
            design = Parse(text);
        }
        catch (JsonException e)
        {
            throw new LevelDesignRefusedException(file, e.Message);
        }
        if (design.Problem(kinds) is { } problem)
            throw new LevelDesignRefusedException(file, problem);
        return design;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The settings keep every type the file holds (NewSettings).")]
    public static LevelDesign Parse(string json) =>
        JsonConvert.DeserializeObject<LevelDesign>(json, Settings) ?? throw new JsonSerializationException("The level design is empty.");

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The settings keep every type the file holds (NewSettings).")]
    public string ToJson() => JsonConvert.SerializeObject(this, Settings);

    /// <summary>The scatter record of the runner roads' deadly blocks.</summary>
    public RandomObject BlockScatter(Prefab block) => new() { template = block, densite = blockDensity, padding = blockPadding, gap = gapBlock };

    /// <summary>
    /// How many pickups, walls and blocks the kinds' densities ask for at most, counted on the paths'
    /// whole lengths as the layout counts them on the room between the paddings.
    /// </summary>
    internal double Extras(ExtraKinds kinds) => Extras(kinds, listPaths);

    /// <remarks>A band's block scale, at most 4, adds a few blocks at most to a count made with the listed densities, far below the limit.</remarks>
    private double Extras(ExtraKinds kinds, LevelPathEntry[] paths)
    {
        double total = 0;
        foreach (LevelPathEntry path in paths)
        {
            foreach (ExtraKind kind in kinds.All)
            {
                foreach (ExtraLaying laying in kind.Laid)
                {
                    if (laying.On == path.pathType)
                        total += Math.Ceiling((double)path.lenght * laying.Density(this) / 100.0);
                }
            }
        }
        return total;
    }

    /// <summary>The first value no level can be played with, named as the file names it, or null.</summary>
    internal string? Problem(ExtraKinds kinds)
    {
        var check = new LevelDesignCheck();
        check.Fields("", this);
        if (check.Problem is null && _paddingInFile is { } named)
            check.Derived(nameof(padding), named, padding, $"{nameof(pathWidht)} - {nameof(sideLimit)}");
        if (check.Problem is null && listPaths is not { Length: > 0 })
            check.Fail($"{nameof(listPaths)} must list at least one path");
        if (check.Problem is null && listPaths.Length > LevelDesignCheck.MaxPaths)
            check.Fail($"{nameof(listPaths)} lists {listPaths.Length} paths but a level may have at most {LevelDesignCheck.MaxPaths}");
        for (int i = 0; check.Problem is null && i < listPaths.Length; i++)
        {
            string entry = $"{nameof(listPaths)}[{i}]";
            if (listPaths[i] is not { } path)
            {
                check.Fail(entry + " is null but must be a path");
                break;
            }
            check.Fields(entry + ".", path);
        }
        if (check.Problem is null)
            check.LevelSize(listPaths.Sum(p => (double)p.lenght), Extras(kinds));
        if (check.Problem is null)
            check.Bands(levelBands);
        for (int i = 0; check.Problem is null && i < levelBands.Length; i++)
        {
            LevelPathEntry[] paths = PathsFor(levelBands[i]);
            check.LevelSize(paths.Sum(p => (double)p.lenght), Extras(kinds, paths));
        }
        if (check.Problem is null && pathNoiseSettings is null)
            check.Fail($"{nameof(pathNoiseSettings)} is null but must hold the three noise settings");
        if (check.Problem is null)
        {
            check.Noise($"{nameof(pathNoiseSettings)}.runner", pathNoiseSettings!.runner, listPaths);
            check.Noise($"{nameof(pathNoiseSettings)}.flight", pathNoiseSettings.flight, listPaths);
            check.Noise($"{nameof(pathNoiseSettings)}.finalFlight", pathNoiseSettings.finalFlight, listPaths);
        }
        return check.Problem;
    }

    /// <summary>
    /// Writes the keys in the order the fields are declared, with the worked-out margin where the
    /// file has always had it, after the steering values it comes from, rather than after every field.
    /// </summary>
    private sealed class KeyOrder : DefaultContractResolver
    {
        [RequiresUnreferencedCode("Newtonsoft reads the records' members by reflection.")]
        public KeyOrder()
        {
        }

        protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
        {
            IList<JsonProperty> properties = base.CreateProperties(type, memberSerialization);
            if (type != typeof(LevelDesign))
                return properties;
            List<JsonProperty> ordered = properties.Where(p => p.PropertyName != nameof(padding)).ToList();
            int after = ordered.FindIndex(p => p.PropertyName == nameof(steeringSpeed));
            ordered.Insert(after + 1, properties.Single(p => p.PropertyName == nameof(padding)));
            return ordered;
        }
    }
}
