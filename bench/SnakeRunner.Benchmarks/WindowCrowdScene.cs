/*
 * Builds a fixed test scene in code and plays it in the window host for a given number of frames.
 * Run reads the arguments and registers Build as the scene's builder, then loads the scene and
 * hands the runtime to the host, whose result it returns. Build creates the camera, light, road,
 * crowd, wall, effects and screen elements through small helpers, with textures computed pixel by
 * pixel. After that only SnakeMember and ThemeSpread change anything from this code, both working
 * from game time alone, so the motion does not depend on how many frames were drawn.
 */
using System.Numerics;
using SnakeRunner.Cli;
using SnakeRunner.Engine;
using SnakeRunner.Game;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Scenes;
using SnakeRunner.Window;

namespace SnakeRunner.Benchmarks;

/// <summary>
/// Measures the window host on a scene as heavy as the game at its busiest: a snake of stickmen on a
/// textured, theme-coloured road, with confetti, a numbered wall and the play screen's bar and labels.
/// The frame rate is not capped, so the median frame time printed on exit is what a frame costs.
/// Members are a 480-triangle stand-in, or with "game" the game's own six-part stickman figure.
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/SnakeRunner.Benchmarks -- window-crowd [members] [frames] [screenshot.png|-] [game]</c>
/// </summary>
public static class WindowCrowdScene
{
    public const string Command = "window-crowd";

    /// <summary>
    /// Arguments are read by position, with args[0] left unread, so a later one can only be given
    /// after those before it. Passing "-" as the fourth entry skips the screenshot while still
    /// leaving room for "game". Counts that are not whole numbers make int.Parse throw before any
    /// runtime exists.
    /// </summary>
    public static int Run(string[] args)
    {
        int members = args.Length > 1 ? int.Parse(args[1]) : 200;
        int frames = args.Length > 2 ? int.Parse(args[2]) : 300;
        string? screenshot = args.Length > 3 && args[3] != "-" ? Path.GetFullPath(args[3]) : null;
        bool gameFigure = args.Length > 4 && args[4] == "game";
        var runtime = new Runtime(new RuntimeOptions { Seed = 7, DataDirectory = Path.Combine(Path.GetTempPath(), "snakerunner-window-crowd") });
        // The name registered here must match the one loaded on the next line. The lambda captures
        // the member count and figure choice, which the scene callback does not receive itself.
        runtime.Scenes.Register("WindowCrowd", _ => Build(runtime, members, gameFigure));
        runtime.Scenes.LoadScene("WindowCrowd");
        using var stop = new StopSignal();
        return new WindowHost(runtime).Run(frames, screenshot, stop);
    }

    private static void Build(Runtime runtime, int members, bool gameFigure)
    {
        runtime.Time.TargetFrameRate = 0;
        SceneObject camera = runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().FarClip = 300f;
        camera.Position = new Vector3(0f, 9f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
        SceneObject light = runtime.CreateObject("Light");
        light.AddComponent<Light>();
        light.Transform.EulerAngles = new Vector3(50f, 30f, 0f);

        var road = new Material("Road", "Theme") { MainTexture = Stripes(), MainTextureScale = new Vector2(1f, 12f) };
        road.SetColor("_BaseColor", new Color(0.95f, 0.55f, 0.3f));
        road.SetColor("_NextColor", new Color(0.35f, 0.75f, 0.95f));
        // The box is 0.5 high and centred at y = -0.25, so the road's surface lies at y = 0, where
        // the members' feet height starts. Its length of 80 around z = 30 covers z from -10 to 70.
        SceneObject roadObject = AddBox(runtime, "Road", new Vector3(7f, 0.5f, 80f), new Vector3(0f, -0.25f, 30f), road);
        // ThemeSpread needs the same material object as the road's box, because it writes the
        // growing circle into that material every frame.
        roadObject.AddComponent<ThemeSpread>().Material = road;

        // The meshes are created once, before the loop, and shared by the whole crowd; only the
        // materials are made per member.
        Mesh stickman = StickmanMesh.Create();
        StickmanMeshes figure = StickmanMeshes.Create();
        var template = new Material("Stickman") { Color = new Color(0.2f, 0.45f, 0.95f) };
        for (int i = 0; i < members; i++)
        {
            SceneObject member = runtime.CreateObject($"Member {i}");
            // Every member gets its own copy, as the game hands them out; equal copies still batch.
            if (gameFigure)
            {
                FigureBuilder.Build(member, figure, new Material(template));
            }
            else
            {
                member.AddComponent<MeshFilter>().Mesh = stickman;
                member.AddComponent<MeshRenderer>().Material = new Material(template);
            }
            // No position is set in this loop: SnakeMember works it out from Index, so indexes
            // must differ or members would overlap.
            member.AddComponent<SnakeMember>().Index = i;
        }

        SceneObject wall = AddBox(runtime, "Wall", new Vector3(6f, 2.5f, 0.4f), new Vector3(0f, 1.25f, 20f), new Material("Wall") { Color = new Color(0.9f, 0.25f, 0.3f) });
        SceneObject number = runtime.CreateObject("Wall number", wall.Transform);
        // The wall is 0.4 deep, so its near face is at local z = -0.2; at -0.3 the number floats
        // 0.1 in front of it, on the camera's side.
        number.Transform.LocalPosition = new Vector3(0f, 0f, -0.3f);
        TextLabel wallLabel = number.AddComponent<TextLabel>();
        wallLabel.InWorld = true;
        wallLabel.Text = "-12";
        wallLabel.FontSize = 150f;

        SceneObject confetti = runtime.CreateObject("Confetti");
        confetti.Position = new Vector3(0f, 3f, 26f);
        ParticleEffect effect = confetti.AddComponent<ParticleEffect>();
        // Emission of 600 a second over a 2 second lifetime would give 1200 live particles, so
        // this cap of 1000 is what bounds the steady load.
        effect.MaxParticles = 1000;
        effect.EmissionRate = 600f;
        effect.Lifetime = 2f;
        effect.StartSpeed = 4f;
        effect.StartSize = 0.15f;
        effect.StartColor = new Color(1f, 0.85f, 0.2f);
        effect.PlayOnAwake = true;

        SceneObject star = runtime.CreateObject("Star");
        star.Position = new Vector3(2.2f, 1.2f, 4f);
        star.AddComponent<SpriteRenderer>().Sprite = new Sprite("Star", Disc());

        SceneObject trail = runtime.CreateObject("Trail");
        LineDisplay line = trail.AddComponent<LineDisplay>();
        line.Width = 0.08f;
        line.Color = new Color(1f, 1f, 1f, 0.8f);
        line.SetPositions(new[] { new Vector3(-3f, 0.05f, 0f), new Vector3(-2.5f, 0.05f, 10f), new Vector3(-3f, 0.05f, 20f), new Vector3(-2.5f, 0.05f, 30f) });

        AddImage(runtime, "Bar back", new Rect(120f, 40f, 300f, 24f), new Color(0f, 0f, 0f, 0.35f), 1f);
        // Uses the same rectangle as the back image; the fill amount of 0.6, not a smaller width,
        // makes the bar look partly full.
        AddImage(runtime, "Bar fill", new Rect(120f, 40f, 300f, 24f), new Color(0.3f, 0.9f, 0.4f), 0.6f);
        AddLabel(runtime, "Level", "Level 12", new Vector2(270f, 100f), 44f);
        AddLabel(runtime, "Members", $"{members} members", new Vector2(270f, 900f), 28f);
    }

    /// <summary>
    /// The size goes into the mesh and not into the transform's scale, so a child such as the
    /// wall's number keeps its offsets in unscaled units.
    /// </summary>
    private static SceneObject AddBox(Runtime runtime, string name, Vector3 size, Vector3 position, Material material)
    {
        SceneObject box = runtime.CreateObject(name);
        box.Position = position;
        box.AddComponent<MeshFilter>().Mesh = BoxMesh.Create(size, name: name);
        box.AddComponent<MeshRenderer>().Material = material;
        return box;
    }

    private static void AddImage(Runtime runtime, string name, Rect rect, Color color, float fill)
    {
        SceneObject o = runtime.CreateObject(name);
        o.AddComponent<UiRect>().Rect = rect;
        UiImage image = o.AddComponent<UiImage>();
        image.Color = color;
        image.FillAmount = fill;
    }

    private static void AddLabel(Runtime runtime, string name, string text, Vector2 position, float size)
    {
        TextLabel label = runtime.CreateObject(name).AddComponent<TextLabel>();
        label.Text = text;
        label.ScreenPosition = position;
        label.FontSize = size;
    }

    private static ImageData Stripes()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The first 32 rows are white and the rest slightly darker, giving one light and
                // one dark band per repeat; the next check overrides both with a darker edge 3
                // pixels wide on the left and right.
                byte v = (byte)(y < size / 2 ? 255 : 215);
                if (x < 3 || x >= size - 3)
                    v = 120;
                // Rows are stored one after another with four bytes per pixel: x = 5, y = 2 gives
                // (2 * 64 + 5) * 4 = 532.
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = 255;
            }
        }
        return new ImageData("Stripes", size, size, rgba);
    }

    private static ImageData Disc()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, hence the 0.5, to the image's middle at (32,
                // 32), which keeps the disc symmetrical.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                int i = (y * size + x) * 4;
                rgba[i] = 255;
                // Falls from 200 in row 0 to 74 in row 63, so the cast to byte cannot wrap at this
                // size; a taller image would need a gentler slope.
                rgba[i + 1] = (byte)(200 - y * 2);
                rgba[i + 2] = 40;
                rgba[i + 3] = (byte)(d < size / 2f - 1f ? 255 : 0);
            }
        }
        return new ImageData("Disc", size, size, rgba);
    }

    /// <summary>Places a member on a snake that winds across the road, bobbing as if it ran.</summary>
    private sealed class SnakeMember : Behaviour
    {
        public int Index { get; set; }

        protected override void Update()
        {
            float t = Time.GameTime;
            float along = Index * 0.45f;
            // Neighbours differ in phase by 0.45 * 0.35 = 0.1575 radians, so one full bend takes
            // about 40 members. The swing of 2.6 stays inside the road's half width of 3.5.
            float x = MathF.Sin(along * 0.35f - t * 1.5f) * 2.6f;
            // Member 0 leads at z = 16 and each next one is 0.072 behind, so member 199 stands
            // near z = 1.7. The absolute value keeps the bob between 0 and 0.15, never below the
            // road.
            Transform.Position = new Vector3(x, MathF.Abs(MathF.Sin(t * 8f + Index)) * 0.15f, 16f - along * 0.16f);
            // The cosine has the same phase as the sine in x, so the turn is largest, 40 degrees,
            // when crossing the middle and zero at the widest point of a bend.
            Transform.EulerAngles = new Vector3(0f, MathF.Cos(along * 0.35f - t * 1.5f) * -40f, 0f);
        }
    }

    /// <summary>Spreads the road's next colour as a growing circle from the crowd's head, then starts again.</summary>
    private sealed class ThemeSpread : Behaviour
    {
        /// <summary>
        /// Must be set before the first Update, which uses it without a null check.
        /// </summary>
        public Material? Material { get; set; }

        protected override void Update()
        {
            // Multiplication comes first, so the radius grows by 6 a second and wraps at 40, about
            // every 6.7 seconds: at 7 seconds it is 42 % 40 = 2.
            float radius = Time.GameTime * 6f % 40f;
            // The centre matches the z = 16 at which SnakeMember puts member 0; change both
            // together.
            Material!.SetVector("_playerPOSITION", new Vector4(0f, 0f, 16f, 0f));
            Material.SetFloat("_playerRadios", radius);
        }
    }
}
