/*
 * Times the rebuilding of a level inside a runtime assembled by hand. Setup loads the design and
 * the noise image from the repository's content folder, wires player, crowd, extras, theme and
 * flow together, and lays out a first level. Each benchmark call then asks the same LevelFlow for
 * a reload and steps the runtime until the layout is done, so it starts from the level the
 * previous call left. The small factory methods at the end supply the templates from which roads,
 * pickups and walls are built.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// The whole three-frame layout of the designer's level (content/scene.json) as a replay runs it:
/// the old level destroyed, one generator cloned per path, the noise walks, the splits, the road
/// meshes with their collision strips, the extras, the crowd, the theme and the end platform.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    /// <summary>
    /// Passed to each step as a constant, so the simulated time does not depend on how fast the
    /// benchmark runs.
    /// </summary>
    private const float FrameTime = 1f / 30f;

    /// <summary>
    /// These are filled by Setup, which BenchmarkDotNet calls before it measures; the
    /// null-forgiving values only satisfy the compiler until then.
    /// </summary>
    private Runtime _runtime = null!;
    private PathsVertexManager _manager = null!;
    private LevelFlow _flow = null!;

    /// <summary>
    /// Runs once before the measured iterations, so loading the content and wiring the scene do not
    /// count towards the result.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        string content = Path.Combine(RepositoryRoot(), "content");
        // The fixed seed gives the runtime's random choices the same start in each process, which
        // keeps runs comparable.
        _runtime = new Runtime(new RuntimeOptions { Seed = 1, ContentDirectory = content });
        LevelDesign design = LevelDesign.Load(_runtime, GameExtraKinds.Create());
        // A missing image stops the setup here, before the road and extras components that need it
        // are made.
        ImageData noise = _runtime.Resources.LoadImage("NoiseTexture") ?? throw new FileNotFoundException("NoiseTexture");

        PathFollower player = _runtime.CreateObject("Player").AddComponent<PathFollower>();
        Transform leader = player.SceneObject.CreateChild("Leader").Transform;
        PathFollower camera = _runtime.CreateObject("Camera Follower").AddComponent<PathFollower>();
        LateralMovement steering = _runtime.CreateObject("Steering").AddComponent(new LateralMovement { character = leader });
        steering.TuneTo(design);
        // A second set of kinds, now with templates. The crowd and the extras manager must be
        // given this one, not the plain set that the design was loaded with.
        ExtraKinds kinds = GameExtraKinds.Create()
            .WithTemplate(ExtraType.doubleCherry, Pickup("Cherry", ObjectTags.DoubleCherry))
            .WithTemplate(ExtraType.diamond, Pickup("Diamond", ObjectTags.Diamond))
            .WithTemplate(ExtraType.multiplierX, Template("Number Wall", root => Wall(root)))
            .WithTemplate(ExtraType.multiplierX3, Template("Triple Wall", root => root.AddComponent(new WallObstacleX3
            {
                wallObstacle1 = Wall(root.CreateChild("Wall 1")),
                wallObstacle2 = Wall(root.CreateChild("Wall 2")),
                wallObstacle3 = Wall(root.CreateChild("Wall 3")),
                textMultupleScore = root.CreateChild("Multiplier").AddComponent<TextLabel>(),
            })));
        CrowdRealSnake crowd = _runtime.CreateObject("Crowd").AddComponent(new CrowdRealSnake
        {
            stickmanLeader = leader,
            pathFollower = player,
            pathFollowerCamera = camera,
            startStickmanCount = 3,
            stickmanTemplate = Template("Stickman", root =>
            {
                root.AddComponent(new SphereCollider { Radius = 0.25f });
                root.AddComponent<Animator>();
                root.CreateChild("Body").AddComponent<MeshRenderer>();
                root.AddComponent<StickmanRealSnake>();
            }),
            materials = new[] { new CrowdRealSnake.Mat { name = "Red", material = new[] { new Material("red") } } },
            kinds = kinds,
        });
        // Set afterwards because the steering object is made before the crowd exists.
        steering.crowd = crowd;
        PathExtraManager extras = _runtime.CreateObject("Extras").AddComponent(new PathExtraManager { kinds = kinds, textureNoise = noise });
        // Created on its own and attached to an object only near the end, because the theme, the
        // game and the flow need a reference to it first.
        var manager = new PathsVertexManager
        {
            pathFollowerPlayer = player,
            cameraPathFollower = camera,
            pathExtraManager = extras,
            _generatorPathReloadNoise = Road<PathNoise>(noise),
            _generatorPathCurveNoise = Road<PathNoiseCurve>(noise),
            _generatorEndPlatform = Template("End Platform", root => root.CreateChild("EndPlatform").CreateChild("Particles_Confettis").AddComponent<ParticleEffect>()),
            design = design,
        };
        // Builds one entry per value of MatColorType, so a value added to the enum gets its
        // colours and material without a change here.
        StageColor theme = _runtime.CreateObject("Theme").AddComponent(new StageColor
        {
            vertexManager = manager,
            materialColors = Enum.GetValues<MatColorType>()
                .Select(tag => new StageColor.MaterialColor { materialTag = tag, colors = new[] { Color.Red, Color.Green, Color.Blue }, _generatorMaterial = new Material(tag.ToString()) })
                .ToArray(),
        });
        var game = _runtime.CreateObject("Game").AddComponent(new GameManager { crowdRealSnake = crowd, stageColor = theme, pathsVertexManager = manager });
        _flow = _runtime.CreateObject("Level Flow").AddComponent(new LevelFlow { manager = manager, crowd = crowd, game = game, lateral = steering });
        _manager = _runtime.CreateObject("Paths").AddComponent(manager);
        // Lays out the first level during setup, so the first measured reload already has an old
        // level to replace, and the counts printed next describe a finished layout.
        Step3();
        // The leading slashes match the way BenchmarkDotNet marks remarks in its own log.
        Console.WriteLine($"// {manager.listPaths.Length} paths, {manager._totalPathLenght:F0} units before the final flight, "
            + $"{extras.pathExtra.Sum(l => l.extraCreated.Count)} extras");
    }

    [Benchmark]
    public void DefaultLevelLayout()
    {
        _flow.Relead();
        Step3();
    }

    /// <summary>
    /// Three steps of 1/30 s advance the runtime by 0.1 s, the span over which the layout is
    /// spread. With fewer steps the benchmark would leave part of the work to the next call.
    /// </summary>
    private void Step3()
    {
        for (int i = 0; i < 3; i++)
            _runtime.Step(FrameTime);
    }

    private static Prefab Template(string name, Action<SceneObject> build) => new(name, build);

    /// <summary>
    /// The two road templates differ only in the noise component T, whose type name also becomes
    /// the template's name. The mesh creator is added first so that the noise component can be
    /// handed a reference to it.
    /// </summary>
    private static Prefab Road<T>(ImageData noise) where T : PathNoise, new() => new(typeof(T).Name, root =>
    {
        RoadMeshCreatorVertexPath road = root.AddComponent(new RoadMeshCreatorVertexPath
        {
            roadMaterial = new Material("road"),
            undersideMaterial = new Material("underside"),
            walkSideMaterial = new Material("walk"),
            useCollider = true,
            planXZ = true,
        });
        root.AddComponent(new T { textureNoise = noise, roadMeshCreatorVertexPath = road });
    });

    /// <summary>
    /// The tag and the collider sit on a child, not on the template's root, so whatever looks for
    /// the tag must look at the object that holds the collider.
    /// </summary>
    private static Prefab Pickup(string name, string tag) => new(name, root =>
    {
        SceneObject pickup = root.CreateChild(name);
        pickup.Tag = tag;
        pickup.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0f, 0.5f, 0f) });
        pickup.CreateChild("Mesh").AddComponent<MeshRenderer>();
    });

    /// <summary>
    /// Adds the wall's parts to an object the caller already has, which lets one method serve the
    /// single wall and each of the three children of the triple one. The component is returned so
    /// that the triple wall can refer to it.
    /// </summary>
    private static WallObstacle Wall(SceneObject o)
    {
        o.Tag = ObjectTags.WallObstacle;
        o.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 0.3f) });
        o.CreateChild("Number").AddComponent<TextLabel>();
        return o.AddComponent(new WallObstacle());
    }

    /// <summary>
    /// Searches upwards because BenchmarkDotNet may run the code from a generated folder at another
    /// depth. From /r/bin/ it tries /r/bin/, /r/bin and then /r; above the file system's root the
    /// parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "SnakeRunner.sln")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new DirectoryNotFoundException("the repository root (SnakeRunner.sln) above " + AppContext.BaseDirectory);
    }
}
