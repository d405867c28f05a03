/*
 * Wires a complete playable scene in its constructor and lets tests drive it by hand. Objects are
 * created in the order their references need: sounds and camera, road and followers, screens, then
 * the crowd, the game controller and the level flow. One frame runs before the crowd is
 * initialised, or left for the test to initialise. After that a test calls Run to set the crowd
 * moving and Step or StepUntil to pass time, adds walls with Wall, and reads the outcome from the
 * members, the recorded sounds and the log lines.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Scenes;

namespace SnakeRunner.Game.Tests.Crowds;

/// <summary>
/// A small game scene, stepped headless at 30 frames a second: a straight road along +z, the
/// player's and the camera's followers, the crowd with its leader, the game controller with its
/// screens, a shaking main camera and the sounds the crowd plays.
/// </summary>
internal sealed class CrowdScene
{
    public const float FrameTime = 1f / 30f;

    private static readonly string[] RegisteredSounds = { SoundNames.Win, SoundNames.HitWall, SoundNames.WallExplode, SoundNames.AddStickman, SoundNames.Diamond, SoundNames.HitBlock };

    public CrowdScene(int members = 1, float speed = 10f, float spacing = 1f, float roadLength = 400f, bool initialise = true)
    {
        // The fixed seed keeps random choices the same from run to run. LogLines and Audio already
        // exist here because property initialisers run before the constructor body.
        Runtime = new Runtime(new RuntimeOptions { Seed = 5, Log = new Log(LogLines) });
        Runtime.Audio = Audio;
        Sounds = Runtime.CreateObject("Audio").AddComponent(new AudioManager
        {
            sounds = RegisteredSounds.Select(n => new Sound { name = n, clip = new AudioClip(n, new float[64], 44100) }).ToArray(),
        });
        SceneObject camera = Runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        Shaker = camera.AddComponent<CameraShaker>();

        Road = Runtime.CreateObject("Road").AddComponent<PathCreator>();
        // The road starts at the origin and runs straight along z, so a distance travelled on it
        // equals a z position. Tests rely on this when they compare the two.
        Road.bezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(0f, 0f, roadLength) });
        Player = Runtime.CreateObject("Player").AddComponent(new PathFollower { speed = speed, pathV = Road });
        // As a child of the player the leader is carried along the road, and its local position is
        // the steering offset from the path.
        Leader = Player.SceneObject.CreateChild("Leader").Transform;
        CameraFollower = Runtime.CreateObject("Camera Follower").AddComponent(new PathFollower { speed = speed, pathV = Road });

        UiWin = Runtime.CreateObject("Win").AddComponent<UiWin>();
        UiLose = Runtime.CreateObject("Lose").AddComponent<UiLose>();
        // The screens start hidden, like the block panel below, so a test can tell from their
        // active state whether the game has shown them.
        UiWin.SceneObject.SetActive(false);
        UiLose.SceneObject.SetActive(false);
        Ui = Runtime.CreateObject("Ui").AddComponent(new GameUi { uiWin = UiWin, uiLose = UiLose });
        CountLabel = Runtime.CreateObject("Count").AddComponent<TextLabel>();
        BlockPanel = Runtime.CreateObject("Block Panel");
        BlockPanel.SetActive(false);

        // The leader, both followers and the label must exist by now, as they are handed over
        // here. The member count, spacing and speed come from the constructor's parameters, so a
        // test can set up its own geometry.
        Crowd = Runtime.CreateObject("Crowd").AddComponent(new CrowdRealSnake
        {
            stickmanLeader = Leader,
            pathFollower = Player,
            pathFollowerCamera = CameraFollower,
            stickmanTemplate = Member,
            stickmanRagdoll = FallingBody,
            stickmanCountText = CountLabel,
            blockPanel = BlockPanel,
            socialDistance = spacing,
            startStickmanCount = members,
            colorPick = MaterialColors.green,
            materials = new[]
            {
                new CrowdRealSnake.Mat { name = "Red", material = new[] { new Material("red") } },
                new CrowdRealSnake.Mat { name = "Green", material = new[] { new Material("green a"), new Material("green b") } },
            },
            VFXs = new[] { new Prefab("Diamond Effect", _ => { }) },
            kinds = GameExtraKinds.Create(),
        });
        // The controller and the level flow refer to each other, so one link has to be set after
        // both exist.
        Game = Runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = Ui, crowdRealSnake = Crowd });
        Game.levelFlow = Runtime.CreateObject("Level Flow").AddComponent(new LevelFlow { crowd = Crowd, game = Game });
        // This frame runs even when initialise is false, so a test that calls Init itself also
        // starts from a scene that has been stepped once.
        Step();
        if (initialise)
            Crowd.Init();
    }

    public Runtime Runtime { get; }

    public MemoryLogSink LogLines { get; } = new();

    public RecordingAudioBackend Audio { get; } = new();

    public AudioManager Sounds { get; }

    public CameraShaker Shaker { get; }

    public PathCreator Road { get; }

    public PathFollower Player { get; }

    public PathFollower CameraFollower { get; }

    public Transform Leader { get; }

    public GameUi Ui { get; }

    public UiWin UiWin { get; }

    public UiLose UiLose { get; }

    public TextLabel CountLabel { get; }

    public SceneObject BlockPanel { get; }

    public CrowdRealSnake Crowd { get; }

    public GameManager Game { get; }

    /// <summary>
    /// Read from the crowd on each access, so the count is up to date after members are added or
    /// lost.
    /// </summary>
    public List<StickmanRealSnake> Members => Crowd.crowdMembers;

    /// <summary>
    /// Evaluated anew on each enumeration, so a query kept in a variable also sees sounds played
    /// later.
    /// </summary>
    public IEnumerable<string> Played => Audio.Played.Select(p => p.Clip.Name);

    /// <summary>A member: its contact sphere on the root, an animator, the enlarging clip and a body renderer.</summary>
    public static Prefab Member { get; } = new("Stickman", root =>
    {
        // The sphere spans heights 0.25 to 0.75, within the height of the walls built by Wall.
        root.AddComponent(new SphereCollider { Radius = 0.25f, Center = new Vector3(0f, 0.5f, 0f) });
        root.AddComponent<Animator>();
        var clips = root.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip(AnimationNames.BigStickman, 0.5f));
        root.CreateChild("Body").AddComponent<MeshRenderer>();
        // Added last, when the collider, animator, clip and body renderer are already in place.
        root.AddComponent<StickmanRealSnake>();
    });

    /// <summary>A falling body: a rigid sphere below a root that carries the component.</summary>
    public static Prefab FallingBody { get; } = new("Ragdoll", root =>
    {
        // The rigid body sits on a child and not on the root, so code that looks for it has to
        // search below the component's object.
        SceneObject body = root.CreateChild("Hips");
        body.AddComponent(new SphereCollider { Radius = 0.3f });
        body.AddComponent<Rigidbody>();
        body.AddComponent<MeshRenderer>();
        root.AddComponent<RagdollForce>();
    });

    /// <summary>
    /// Zero frames leave the scene untouched.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        // A frame is stepped before the first check, so a condition that already holds still costs
        // one frame and returns 1.
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            Step();
            if (condition())
                return frame;
        }
        // Raising the test framework's own exception reports a timeout as a failed test and stops
        // an endless wait.
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    /// <summary>A numbered wall across the road at <paramref name="z"/>, optionally inside a multiplier group.</summary>
    public WallObstacle Wall(float z, int number, Transform? group = null)
    {
        SceneObject o = Runtime.CreateObject("Wall", group);
        o.Tag = ObjectTags.WallObstacle;
        // Set as a world position after parenting, so z is a place on the road even when the wall
        // belongs to a group.
        o.Transform.Position = new Vector3(0f, 0.5f, z);
        // The box covers x from -3 to 3 and heights from -1 to 2, so a member cannot miss it by
        // steering a little to the side. It is only 0.2 thick along the road.
        o.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 0.2f) });
        o.AddComponent<ClipPlayer>().AddClip(new AnimationClip("Shake", 0.2f));
        o.CreateChild("Number").AddComponent(new TextLabel { InWorld = true });
        // The collider, clip, label and renderer are added before the wall component itself; the
        // renderer is created while this argument is evaluated. The ten materials are named by
        // index, so a test can read the chosen strength from the name.
        return o.AddComponent(new WallObstacle
        {
            number = number,
            materials = Enumerable.Range(0, 10).Select(i => new Material($"strength {i}")).ToArray(),
            _renderers = new Renderer[] { o.AddComponent<MeshRenderer>() },
            piecesTemplate = new Prefab("Wall Pieces", root => root.AddComponent<PiecesDivision>()),
        });
    }

    public void Run() => Crowd.IsMove(true);
}
