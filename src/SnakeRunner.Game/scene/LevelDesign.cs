using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// The level's designer values, read from "scene.json" in the content folder so a level can be
/// retuned without a rebuild. The field initialisers are the built-in level, the same values as
/// the committed file, used when the file is missing or unreadable.
/// </summary>
public sealed class LevelDesign
{
    public const string FileName = "scene.json";

    private static readonly JsonSerializerSettings Settings = new()
    {
        // A misspelt key would otherwise be dropped without a word and its default used.
        MissingMemberHandling = MissingMemberHandling.Error,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Converters = { new StringEnumConverter(), new CurveJsonConverter() },
        Formatting = Formatting.Indented,
    };

    public float pathWidht = 5f;
    public Vector3 StartPoint = Vector3.Zero;
    public float startDistanceTravelled;
    public float sideLimit = 3.5f;
    public float padding = 1.5f;
    public float paddingStart = 20f;
    public float paddingIntermediateStart = 10f;
    public float paddingIntermediateEnd = 20f;
    public float paddingEnd = 20f;
    public float densiteDObstacleX = 1.5f;
    public ModeSeriaExtra modeSeriaDObstacleX = ModeSeriaExtra.random;
    public float densiteDObstacleX3 = 4f;
    public ModeSeriaExtra modeSeriaDObstacleX3 = ModeSeriaExtra.statics;
    public float densiteDoubleCherry = 6f;
    public ModeSeriaExtra modeSeriaDoubleCherry = ModeSeriaExtra.randomX4;
    public float densiteDiamond = 2f;
    public float densiteDiamondJump = 5f;
    public ModeSeriaExtra modeSeriaDiamond = ModeSeriaExtra.random;
    /// <summary>Deadly blocks strewn at random along every runner road, per 100 units of road.</summary>
    public float densiteBlock = 0.5f;

    /// <summary>Added to the road's half-width for the blocks' lateral range; negative keeps them inside the steerable band.</summary>
    public float paddingBlock = -2f;
    public float pingPongHeight = 0.6f;
    public float pingPongFrequence = 0.5f;
    public float socialDistanceOnRunner = 1f;
    public float socialDistanceOnflight = 2f;
    public float distancePathFollowerNormal = 1f;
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

    /// <summary>The designer values of the runtime's content folder, or the built-in level with an error in the log.</summary>
    public static LevelDesign Load(Runtime runtime)
    {
        string file = System.IO.Path.Combine(runtime.ContentDirectory, FileName);
        if (!File.Exists(file))
        {
            runtime.Log.Error($"Level design '{file}' is missing; playing the built-in level.");
            return new LevelDesign();
        }
        try
        {
            LevelDesign design = Parse(File.ReadAllText(file));
            string? problem = design.Problem();
            if (problem is null)
                return design;
            runtime.Log.Error($"Level design '{file}' is unusable ({problem}); playing the built-in level.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Level design '{file}' could not be read ({e.Message}); playing the built-in level.");
        }
        return new LevelDesign();
    }

    public static LevelDesign Parse(string json) =>
        JsonConvert.DeserializeObject<LevelDesign>(json, Settings) ?? throw new JsonSerializationException("The level design is empty.");

    public string ToJson() => JsonConvert.SerializeObject(this, Settings);

    /// <summary>Gives the path manager the level: paths, noise settings, paddings, densities, patterns and spacings.</summary>
    public void ApplyTo(PathsVertexManager manager)
    {
        manager.pathWidht = pathWidht;
        manager.StartPoint = StartPoint;
        manager.startDistanceTravelled = startDistanceTravelled;
        manager.padding = padding;
        manager.paddingStart = paddingStart;
        manager.paddingIntermediateStart = paddingIntermediateStart;
        manager.paddingIntermediateEnd = paddingIntermediateEnd;
        manager.paddingEnd = paddingEnd;
        manager.densiteDObstacleX = densiteDObstacleX;
        manager.modeSeriaDObstacleX = modeSeriaDObstacleX;
        manager.densiteDObstacleX3 = densiteDObstacleX3;
        manager.modeSeriaDObstacleX3 = modeSeriaDObstacleX3;
        manager.densiteDoubleCherry = densiteDoubleCherry;
        manager.modeSeriaDoubleCherry = modeSeriaDoubleCherry;
        manager.densiteDiamond = densiteDiamond;
        manager.densiteDiamondJump = densiteDiamondJump;
        manager.modeSeriaDiamond = modeSeriaDiamond;
        manager.pingPongHeight = pingPongHeight;
        manager.pingPongFrequence = pingPongFrequence;
        manager.socialDistanceOnRunner = socialDistanceOnRunner;
        manager.socialDistanceOnflight = socialDistanceOnflight;
        manager.distancePathFollowerNormal = distancePathFollowerNormal;
        manager.distancePathFollowerEnd = distancePathFollowerEnd;
        manager.pathNoiseSettings = pathNoiseSettings;
        manager.listPaths = listPaths
            .Select(e => new PathsVertexFollowed { pathType = e.pathType, lenght = e.lenght, speed = e.speed })
            .ToArray();
    }

    /// <summary>The scatter record of the runner roads' deadly blocks.</summary>
    public RandomObject BlockScatter(Prefab block) => new() { template = block, densite = densiteBlock, padding = paddingBlock };

    /// <summary>Gives the steering its half-width; it must be set before the steering starts, which keeps it as the constant.</summary>
    public void ApplyTo(LateralMovement steering) => steering.sideLimit = sideLimit;

    /// <summary>What makes the values unplayable, or null.</summary>
    private string? Problem()
    {
        if (listPaths is not { Length: > 0 })
            return "no paths";
        if (listPaths.Any(e => e is null || !(e.lenght > 0f) || !(e.speed > 0f)))
            return "every path needs a positive length and speed";
        if (pathNoiseSettings?.runner is null || pathNoiseSettings.flight is null || pathNoiseSettings.finalFlight is null)
            return "the three noise settings are needed";
        if (!(pathNoiseSettings.runner.distanceBetween > 0f) || !(pathNoiseSettings.flight.distanceBetween > 0f) || !(pathNoiseSettings.finalFlight.distanceBetween > 0f))
            return "every noise setting needs a positive step";
        return null;
    }
}
