/*
 * Wires a complete level in one Runtime and steps it by hand at a fixed frame time. The
 * constructor creates the camera, followers, screens, crowd, extras and controllers, links them to
 * one PathsVertexManager, and attaches that manager last because attaching it starts the layout.
 * Blank gives a neutral design that a test changes through its configure callback, while the
 * before callback can alter the wired objects ahead of the layout. A test then calls Build before
 * it uses PathOf or the crowd, and drives play with Step and StepUntil.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Tests.Crowds;
using SnakeRunner.Game.Tests.Paths;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>
/// A level scene stepped headless at 30 frames a second: the crowd with its two followers and the
/// trailing follower, the steering, the game controller with its screens, the blending camera, the
/// extras manager, the colour theme and the path manager, added last so that it lays out at once.
/// </summary>
internal sealed class LevelScene
{
    /// <summary>
    /// Tests derive distances from this: at speed 15 a follower covers 0.5 units a frame, at speed
    /// 12 it covers 0.4.
    /// </summary>
    public const float FrameTime = 1f / 30f;

    public LevelScene(Action<LevelDesign> configure, ImageData? noise = null, string? content = null, int members = 1, Action<LevelScene>? before = null)
        : this(Configured(configure), noise, content, members, before)
    {
    }

    /// <summary>
    /// Takes a finished design as it is, while the other constructor starts from Blank. The fixed
    /// seed makes random draws repeat from run to run.
    /// </summary>
    public LevelScene(LevelDesign design, ImageData? noise = null, string? content = null, int members = 1, Action<LevelScene>? before = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 7, ContentDirectory = content, Log = new Log(LogLines) });
        Noise = noise ?? NoiseImages.MidGrey();
        SceneObject camera = Runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraShaker>();

        Player = Runtime.CreateObject("Player").AddComponent(new PathFollower());
        Leader = Player.SceneObject.CreateChild("Leader").Transform;
        CameraFollower = Runtime.CreateObject("Camera Follower").AddComponent(new PathFollower());
        Trailing = Runtime.CreateObject("Trailing").AddComponent(new SuivPathFollower { pathFollower = CameraFollower });
        // The crowd does not exist yet, so its link is set further down. Tests expect this limit
        // of 3.5 on ordinary paths and 7 on a final flight.
        Steering = Runtime.CreateObject("Steering").AddComponent(new LateralMovement { character = Leader, sideLimit = 3.5f });

        UiWin = Runtime.CreateObject("Win").AddComponent<UiWin>();
        UiLose = Runtime.CreateObject("Lose").AddComponent<UiLose>();
        // Both screens start hidden, so a test can take UiWin becoming active as the sign of a
        // win.
        UiWin.SceneObject.SetActive(false);
        UiLose.SceneObject.SetActive(false);
        SlideHint = Runtime.CreateObject("Slide To Play");
        UiPlay play = Runtime.CreateObject("Play").AddComponent(new UiPlay { slideToPlay = SlideHint });
        Ui = Runtime.CreateObject("Ui").AddComponent(new GameUi { uiWin = UiWin, uiLose = UiLose, uiPlay = play });

        Crowd = Runtime.CreateObject("Crowd").AddComponent(new CrowdRealSnake
        {
            stickmanLeader = Leader,
            pathFollower = Player,
            pathFollowerCamera = CameraFollower,
            stickmanTemplate = CrowdScene.Member,
            stickmanRagdoll = CrowdScene.FallingBody,
            startStickmanCount = members,
            materials = new[] { new CrowdRealSnake.Mat { name = "Red", material = new[] { new Material("red") } } },
            kinds = LevelTemplates.Kinds,
        });
        Steering.crowd = Crowd;
        Camera = Runtime.CreateObject("Camera Rig").AddComponent(new BasicCameraTransaction
        {
            cameraMain = Runtime.CreateObject("Main Pose").Transform,
            cameraJumpPath = Runtime.CreateObject("Jump Pose").Transform,
        });
        Extras = LevelTemplates.Extras(Runtime, Noise);
        Game = Runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = Ui, crowdRealSnake = Crowd });

        // Created but not yet attached, because the game, the level flow and the theme need the
        // reference before the layout begins.
        var manager = new PathsVertexManager
        {
            pathFollowerPlayer = Player,
            cameraPathFollower = CameraFollower,
            pathExtraManager = Extras,
            _generatorPathReloadNoise = LevelTemplates.Road<PathNoise>(Noise, "Runner Generator"),
            _generatorPathCurveNoise = LevelTemplates.Road<PathNoiseCurve>(Noise, "Flight Generator"),
            _generatorEndPlatform = LevelTemplates.EndPlatform,
            design = design,
        };
        Game.pathsVertexManager = manager;
        Flow = Game.levelFlow = Runtime.CreateObject("Level Flow").AddComponent(new LevelFlow
        {
            manager = manager,
            crowd = Crowd,
            game = Game,
            lateral = Steering,
            cmCameraTransaction = Camera,
            suivPathFollower = Trailing,
        });
        Theme = Runtime.CreateObject("Theme").AddComponent(new StageColor { vertexManager = manager, playerP = Leader, materialColors = Palette() });
        Game.stageColor = Theme;
        // Last chance to change templates or components before the layout. The Manager property is
        // still null inside this callback.
        before?.Invoke(this);
        Manager = Runtime.CreateObject("Paths").AddComponent(manager);
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Initialised before the constructor body runs, which lets the Runtime's log be built on it.
    /// </summary>
    public MemoryLogSink LogLines { get; } = new();

    public ImageData Noise { get; }

    public PathFollower Player { get; }

    public PathFollower CameraFollower { get; }

    public SuivPathFollower Trailing { get; }

    public Transform Leader { get; }

    public LateralMovement Steering { get; }

    public UiWin UiWin { get; }

    public UiLose UiLose { get; }

    public SceneObject SlideHint { get; }

    public GameUi Ui { get; }

    public CrowdRealSnake Crowd { get; }

    public BasicCameraTransaction Camera { get; }

    public PathExtraManager Extras { get; }

    public GameManager Game { get; }

    public StageColor Theme { get; }

    public PathsVertexManager Manager { get; }

    public LevelFlow Flow { get; }

    public PathsVertexFollowed Entry(int i) => Manager.listPaths[i];

    /// <summary>
    /// Holds a path only once the layout has run its first frame, so call Build or Step first.
    /// </summary>
    public VertexPath PathOf(int i) => Manager.listPaths[i].pathVertex!.path!;

    /// <summary>The four themed surfaces, each with three colours; colour k of entry t is (t, k, 0).</summary>
    public static StageColor.MaterialColor[] Palette() => Enum.GetValues<MatColorType>()
        .Select(tag => new StageColor.MaterialColor
        {
            materialTag = tag,
            colors = Enumerable.Range(0, 3).Select(k => new Color((int)tag / 10f, k / 10f, 0f)).ToArray(),
            _generatorMaterial = new Material($"{tag} template"),
        })
        .ToArray();

    /// <summary>The three frames of the layout.</summary>
    public void Build() => Step(3);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(FrameTime);
    }

    /// <summary>
    /// Steps first and checks afterwards, so the result is at least 1 even if the condition already
    /// held. The condition runs once a frame, which lets a test sample values inside it. With the
    /// default limit the wait gives up after 3000 frames, or 100 simulated seconds, and fails the
    /// test instead of looping on.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            Step();
            if (condition())
                return frame;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    public static LevelPathEntry Path(PathType type, float lenght, float speed = 10f) => new() { pathType = type, lenght = lenght, speed = speed };

    /// <summary>
    /// A bare level the tests fill in: no extras, no paddings, every line on the centre, bounces of
    /// height and frequency 1, the crowd starting at the road's start, the level list played as
    /// written with nothing moved out of a lane; the rest as the built-in level.
    /// </summary>
    public static LevelDesign Blank() => new()
    {
        startDistanceTravelled = 0f,
        sideLimit = 5f,
        paddingStart = 0f,
        paddingIntermediateStart = 0f,
        paddingIntermediateEnd = 0f,
        paddingEnd = 0f,
        densiteDObstacleX = 0f,
        modeSeriaDObstacleX = ModeSeriaExtra.statics,
        densiteDObstacleX3 = 0f,
        densiteDoubleCherry = 0f,
        modeSeriaDoubleCherry = ModeSeriaExtra.statics,
        densiteDiamond = 0f,
        densiteDiamondJump = 0f,
        modeSeriaDiamond = ModeSeriaExtra.statics,
        blockDensity = 0f,
        pingPongHeight = 1f,
        pingPongFrequence = 1f,
        listPaths = Array.Empty<LevelPathEntry>(),
        pathNoiseSettings = new PathNoiseSettings(),
        pickupClearance = 0f,
        lineClearance = 0f,
        levelBands = [LevelBand.AsListed()],
    };

    /// <summary>
    /// Each call starts from a fresh Blank design, so one test's changes do not reach another's.
    /// </summary>
    private static LevelDesign Configured(Action<LevelDesign> configure)
    {
        LevelDesign design = Blank();
        configure(design);
        return design;
    }
}
