using System.Numerics;
using KPL.GameEventProto;
using SnakeRunner.Engine;
using SnakeRunner.Game.Audio;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Scenes;

/// <summary>
/// The game scene: content, camera, crowd with its followers, screens, controller, colour theme,
/// extras and the level path manager, wired as the game expects and tuned by content/scene.json.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>
    /// Registers the scene; with <paramref name="autoplay"/> the built-in pilot plays it, with a
    /// person's limits when <paramref name="human"/> gives them, and with
    /// <paramref name="stopAfterLevels"/> above 0 the run ends once that many levels have ended.
    /// </summary>
    public static void Register(Runtime runtime, bool autoplay = false, int stopAfterLevels = 0, HumanLimits? human = null) =>
        runtime.Scenes.Register(Name, _ => Build(runtime, autoplay, stopAfterLevels, human));

    private static void Build(Runtime runtime, bool autoplay, int stopAfterLevels, HumanLimits? human)
    {
        GameAssets assets = GameAssets.Of(runtime);
        GameContent content = assets.Content;
        LevelDesign design = assets.Design;
        ImageData? noise = assets.Noise;
        ExtraKinds kinds = GameExtraKinds.Create(content);
        runtime.Layers.Define("Player");
        GameLayers.Define(runtime);

        SceneObject light = runtime.CreateObject("Directional Light");
        light.AddComponent(new Light { Ambient = 0.45f });
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        // Before the sound player, so that a stored sound setting it reads has been checked.
        runtime.CreateObject("Settings").AddComponent(new GameSettings());
        runtime.CreateObject("Audio").AddComponent(new AudioManager { sounds = content.Sounds });

        SceneObject cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        Camera camera = cameraObject.AddComponent(new Camera { FieldOfView = 60f, FarClip = 600f, Background = new Color(0.55f, 0.78f, 0.95f) });
        cameraObject.AddComponent<CameraShaker>();

        var player = runtime.CreateObject("Player").AddComponent(new PathFollower());
        Transform leader = player.SceneObject.CreateChild("Leader").Transform;
        var cameraFollower = runtime.CreateObject("Camera Follower").AddComponent(new PathFollower());
        var trailing = runtime.CreateObject("Camera Trail").AddComponent(new SuivPathFollower { pathFollower = cameraFollower });
        (Transform mainPose, Transform jumpPose) = CameraPoses.Attach(trailing.Transform);

        var canvas = new GameCanvas(runtime, leader);
        CountBubble bubble = Bubble(runtime);
        DragHint(runtime, canvas.Steering);
        canvas.Steering.TuneTo(design);
        var crowd = runtime.CreateObject("Crowd").AddComponent(new CrowdRealSnake
        {
            stickmanLeader = leader,
            pathFollower = player,
            pathFollowerCamera = cameraFollower,
            stickmanTemplate = content.Stickman,
            stickmanRagdoll = content.FallingBody,
            stickmanCountText = bubble.label,
            floatingNumbers = runtime.CreateObject("Floating Numbers").AddComponent(new FloatingNumbers()),
            blockPanel = canvas.BlockPanel,
            materials = content.CrowdGroups,
            VFXs = new[] { content.DiamondBurst },
            kinds = kinds,
        });
        bubble.crowd = crowd;
        canvas.Steering.crowd = crowd;
        runtime.CreateObject("Crowd Shadows").AddComponent(new CrowdShadows { crowd = crowd });
        var cameraRig = runtime.CreateObject("Camera Rig").AddComponent(new BasicCameraTransaction
        {
            cameraTransaction = camera,
            cameraMain = mainPose,
            cameraJumpPath = jumpPose,
        });
        runtime.CreateObject("Crowd Framing").AddComponent(new CrowdFraming { crowd = crowd, mainPose = mainPose });
        var extras = runtime.CreateObject("Extras").AddComponent(new PathExtraManager { kinds = kinds, textureNoise = noise });
        ApplicationGraph graph = SurvivingTelemetry(runtime) ?? CreateTelemetry(runtime);
        var game = runtime.CreateObject("Game").AddComponent(new GameManager { gameUi = canvas.Ui, crowdRealSnake = crowd, protoObjectsHolder = graph });

        var manager = new PathsVertexManager
        {
            pathFollowerPlayer = player,
            cameraPathFollower = cameraFollower,
            pathExtraManager = extras,
            _generatorPathReloadNoise = Road<PathNoise>(content, noise, "Runner Road", design.BlockScatter(content.Block)),
            _generatorPathCurveNoise = Road<PathNoiseCurve>(content, noise, "Flight Road", null),
            _generatorEndPlatform = content.EndPlatform,
            design = design,
        };
        game.pathsVertexManager = manager;
        game.levelFlow = runtime.CreateObject("Level Flow").AddComponent(new LevelFlow
        {
            manager = manager,
            crowd = crowd,
            game = game,
            lateral = canvas.Steering,
            cmCameraTransaction = cameraRig,
            suivPathFollower = trailing,
        });
        game.stageColor = runtime.CreateObject("Theme").AddComponent(new StageColor
        {
            vertexManager = manager,
            playerP = leader,
            materialColors = GameThemes.Create(content),
        });
        runtime.CreateObject("Labels Under Panels").AddComponent(new WorldLabelsUnderPanels
        {
            panels = [canvas.Win.SceneObject, canvas.Lose.SceneObject, canvas.BlockPanel],
        });
        runtime.CreateObject("Keys").AddComponent(new DesktopControls { lateral = canvas.Steering, screens = canvas.Ui });
        if (autoplay)
            runtime.CreateObject("Pilot").AddComponent(new Pilot { crowd = crowd, steering = canvas.Steering, screens = canvas.Ui, human = human });
        runtime.CreateObject("Run Summary").AddComponent(new RunSummary { screens = canvas.Ui, crowd = crowd, stopAfterLevels = stopAfterLevels });
        runtime.CreateObject("Heap Settle").AddComponent(new LevelHeapSettle { manager = manager });
        Cheering(runtime, crowd, manager);
        runtime.CreateObject("Jump Ramps").AddComponent(new JumpRamps { manager = manager, ramp = content.JumpZone });
        // Last, so that everything it lays the level out for already exists.
        runtime.CreateObject("Paths").AddComponent(manager);
    }

    /// <summary>
    /// The telemetry of an earlier load of this scene, which marked itself to outlive scene changes: a
    /// reloaded scene goes on with it, since the sender, its counters and its save sequence exist once per run.
    /// </summary>
    private static ApplicationGraph? SurvivingTelemetry(Runtime runtime)
    {
        foreach (SceneObject root in runtime.Scenes.PersistentScene.RootObjects)
        {
            if (root.GetComponent<ApplicationGraph>() is { IsDestroyed: false } graph && graph.gameEventSender is { IsDestroyed: false })
                return graph;
        }
        return null;
    }

    /// <summary>The sender sets itself up as it wakes, before the controller starts the layer and reports the start.</summary>
    private static ApplicationGraph CreateTelemetry(Runtime runtime)
    {
        SceneObject telemetry = runtime.CreateObject("Telemetry");
        return telemetry.AddComponent(new ApplicationGraph
        {
            _gameEventSender = telemetry.AddComponent(new GameEventSender()),
            _protoTimeManager = telemetry.AddComponent(new ProtoTimeManagerBehavior()),
            _fpsManager = telemetry.AddComponent(new FpsManagerBehavior()),
        });
    }

    /// <summary>The first level's hand that sweeps over the road, drawn over the play layer.</summary>
    private static void DragHint(Runtime runtime, LateralMovement steering)
    {
        SceneObject o = runtime.CreateObject("Drag Hand");
        SceneObject picture = o.CreateChild("Hand");
        UiRect rect = picture.AddComponent(new UiRect { Rect = new Rect(230, 770, 80, 80) });
        picture.AddComponent(new UiImage { Sprite = HandIcon.Pointing, Color = Color.White.WithAlpha(0.92f) });
        o.AddComponent(new DragHand { steering = steering, hand = rect });
    }

    /// <summary>The cheer at a broken finale row and at the platform: gold sparks and a rising gold multiplier.</summary>
    private static void Cheering(Runtime runtime, CrowdRealSnake crowd, PathsVertexManager manager)
    {
        SceneObject o = runtime.CreateObject("Celebration");
        var sparks = o.CreateChild("Sparks").AddComponent(new ParticleEffect
        {
            MaxParticles = 160,
            EmissionRate = 640f,
            Lifetime = 0.9f,
            StartSpeed = 7f,
            StartSize = 0.22f,
            StartColor = new Color(1f, 0.84f, 0.25f),
            // Its own source, so a cheer does not change the layouts the seed draws after it.
            Randomness = new RandomSource(1),
        });
        TextLabel text = o.CreateChild("Text").AddComponent(new TextLabel { InWorld = true, FontSize = 150f, Color = new Color(1f, 0.84f, 0.25f) });
        o.AddComponent(new Celebration { crowd = crowd, manager = manager, burst = sparks, label = text });
    }

    /// <summary>The member count over the crowd's head: a dark disc with the number on it.</summary>
    private static CountBubble Bubble(Runtime runtime)
    {
        SceneObject o = runtime.CreateObject("Count Bubble");
        o.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1.8f);
        var backdrop = o.AddComponent(new SpriteRenderer { Sprite = new Sprite("Count Bubble", CountBubble.Disc()), Color = new Color(0.08f, 0.09f, 0.14f, 0.72f) });
        TextLabel label = o.AddComponent(new TextLabel { InWorld = true, FontSize = 50f, Color = Color.White });
        return o.AddComponent(new CountBubble { label = label, backdrop = backdrop });
    }

    /// <param name="scatter">Objects strewn at random along the road (the runner roads' blocks), or null.</param>
    private static Prefab Road<T>(GameContent content, ImageData? noise, string name, RandomObject? scatter) where T : PathNoise, new() => new(name, root =>
    {
        var road = root.AddComponent(new RoadMeshCreatorVertexPath
        {
            roadMaterial = new Material(content.Road),
            undersideMaterial = new Material(content.Underside),
            walkSideMaterial = new Material(content.Sidewalk),
            thickness = 0.6f,
            sideWalkWidht = 0.5f,
            sideWalkHeight = 0.3f,
            textureTilingParDistance = 0.1f,
            useCollider = true,
        });
        T path = root.AddComponent(new T { textureNoise = noise, roadMeshCreatorVertexPath = road });
        if (scatter is not null && scatter.densite > 0f)
            root.AddComponent(new RandomObjectInPath { pathV = path, RandomObjects = new[] { scatter } });
    });
}
