/*
 * Drives the on-screen tool that tunes the noise walk and checks how its text inputs become
 * settings, saved preferences, a drawn line and a camera framing. The tests make a runtime over a
 * temporary data directory, build the tool with Tool, fill the inputs through Type or simulated
 * presses and keys, and then rebuild. The walk to compare against comes from PathNoise, run by
 * GeneratorPoints from the same random seed, so reseeding has to come right before each walk.
 * Runtimes made in one test share the directory, which is how saved values pass from one to the
 * next.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Cameras;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Tests.Paths;

public sealed class NoiseTuningToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees preferences
    /// saved by another.
    /// </summary>
    private readonly string _data = TempDir.NewPath();
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, so a case that left no directory behind must
        // skip it.
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>Grey that changes from row to row, so both columns drift the walk.</summary>
    private static ImageData Striped()
    {
        const int width = 3, height = 64;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // 53 is odd and shares no factor with 256, so the 64 rows of a column hold 64
                // different greys. Row 1, column 2 is 53 + 202 = 255; row 2, column 2 is 308 - 256
                // = 52.
                byte g = (byte)((y * 53 + x * 101) % 256);
                // Rows follow one another at four bytes a pixel: column 2 of row 1 starts at (1 *
                // 3 + 2) * 4 = 20.
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (g, g, g, 255);
            }
        }
        return new ImageData("striped", width, height, rgba);
    }

    private Runtime NewRuntime()
    {
        // The directory and log belong to the test instance, so a second runtime opens the
        // preferences the first one wrote, and the fixed seed keeps the draws repeatable.
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataDirectory = _data, Log = new Log(_log) });
        runtime.Screen.Width = 540;
        runtime.Screen.Height = 960;
        return runtime;
    }

    /// <summary>The tool with its seven inputs, started by one frame.</summary>
    private static PathNoiseForTest Tool(Runtime runtime, AnimationCurve? curve = null)
    {
        SceneObject o = runtime.CreateObject("Tool");
        UiTextField Field(string name, float top)
        {
            SceneObject f = o.CreateChild(name);
            // Callers space the tops at least 50 apart and a field is 40 high, so no two overlap
            // and a simulated press lands in one field.
            f.AddComponent(new UiRect { Rect = new Rect(300, top, 200, 40) });
            return f.AddComponent(new UiTextField { Label = f.AddComponent(new TextLabel()), Background = f.AddComponent(new UiImage()) });
        }
        var tool = o.AddComponent(new PathNoiseForTest
        {
            LineRendererPath = o.AddComponent(new LineDisplay()),
            textureNoise = Striped(),
            inputNoiseNormal = Field("normal", 0),
            inputNoiseStepZ = Field("stepZ", 50),
            inputNoiseNormalY = Field("normalY", 100),
            inputNoiseStepY = Field("stepY", 150),
            inputDistanceBetween = Field("distance", 200),
            toggleUseCurve = o.CreateChild("toggle").AddComponent(new CheckBoxColor()),
            inputCurveMagnitude = Field("magnitude", 300),
        });
        // Set ahead of the step, so that a walk built in the tool's first frame already has the
        // curve.
        tool.pathNoiseCurveSetting.curve = curve;
        runtime.Step(1f / 30f);
        return tool;
    }

    /// <summary>
    /// Fills the inputs only; the callers follow with Rebuild, which turns the texts into settings.
    /// The tool must have its inputs assigned, as Tool does, or this throws.
    /// </summary>
    private static void Type(PathNoiseForTest tool, string normal, string stepZ, string normalY, string stepY, string distance, bool curve, string magnitude)
    {
        tool.inputNoiseNormal!.Text = normal;
        tool.inputNoiseStepZ!.Text = stepZ;
        tool.inputNoiseNormalY!.Text = normalY;
        tool.inputNoiseStepY!.Text = stepY;
        tool.inputDistanceBetween!.Text = distance;
        tool.toggleUseCurve!.IsInable(curve);
        tool.inputCurveMagnitude!.Text = magnitude;
    }

    /// <summary>What the game's own generator walks with the same setting from the origin after the same draws.</summary>
    private static List<Vector3> GeneratorPoints(Runtime runtime, PathNoiseForTest tool, int seed)
    {
        // The object stands away from the origin on purpose: the points are compared with a line
        // that starts at zero, so its position must not leak into them.
        SceneObject o = runtime.CreateObject("Reference");
        o.Position = new Vector3(40f, 9f, -3f);
        var generator = o.AddComponent(new PathNoise
        {
            createOnStart = false,
            textureNoise = tool.textureNoise,
            pathTargetLenght = tool.pathTargetLenght,
            noiseSetting = new PathNoiseSetting
            {
                noiseNormalZ = tool.pathNoiseCurveSetting.noiseNormalZ, noiseStepZ = tool.pathNoiseCurveSetting.noiseStepZ,
                noiseNormalY = tool.pathNoiseCurveSetting.noiseNormalY, noiseStepY = tool.pathNoiseCurveSetting.noiseStepY,
                distanceBetween = tool.pathNoiseCurveSetting.distanceBetween,
            },
        });
        // Reseeded after the component is set up, so the walk begins at the first draw of the
        // seed. The seed must be the one used before the tool's rebuild.
        runtime.Random.Reseed(seed);
        return generator.ListOfNoisePathPoint();
    }

    /// <summary>
    /// The walk is 120 long, so the point count is 120 / distance + 1: 4 gives 31, 7.5 gives 17 and
    /// 120 gives 2. The texts also cover an exponent, surrounding spaces and negative numbers.
    /// </summary>
    [Theory]
    [InlineData("12.5", "2", "-3", "7", "4", false, "50", 12.5f, 2, -3f, 7, 4f, 31)]
    [InlineData("1e1", "-2", "0", "5", "7.5", true, "20", 10f, -2, 0f, 5, 7.5f, 17)]
    [InlineData(" 6 ", "3", "2.25", " 1 ", "120", true, "-8.5", 6f, 3, 2.25f, 1, 120f, 2)]
    public void A_rebuild_reads_the_inputs_saves_all_seven_keys_and_shows_the_generators_walk_from_the_origin(
        string normal, string stepZ, string normalY, string stepY, string distance, bool curve, string magnitude,
        float expectedNormal, int expectedStepZ, float expectedNormalY, int expectedStepY, float expectedDistance, int expectedPoints)
    {
        Runtime runtime = NewRuntime();
        // A straight curve from 0 to 1 makes the expected lift at a point its fraction of the way
        // times the magnitude.
        var lift = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        PathNoiseForTest tool = Tool(runtime, lift);
        Type(tool, normal, stepZ, normalY, stepY, distance, curve, magnitude);
        // The tool's first frame may have used up draws, so the sequence is restarted just before
        // the walk under test.
        runtime.Random.Reseed(11);
        tool.Rebuild();

        PathNoiseCurveSetting s = tool.pathNoiseCurveSetting;
        Assert.Equal((expectedNormal, expectedStepZ, expectedNormalY, expectedStepY, expectedDistance), (s.noiseNormalZ, s.noiseStepZ, s.noiseNormalY, s.noiseStepY, s.distanceBetween));
        Assert.Equal(curve, tool.useCurve);
        // Parsed with the invariant culture so that "-8.5" means the same on a machine that writes
        // decimals with a comma.
        float expectedMagnitude = float.Parse(magnitude, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expectedMagnitude, s.curveMagnitude);

        List<Vector3> walk = GeneratorPoints(runtime, tool, 11);
        Assert.Equal(expectedPoints, walk.Count);
        // This counts the steps between points, so it is one less than the points.
        Assert.Equal(expectedPoints - 1, tool._coutPoint);
        Assert.Equal(walk.Count, tool.LineRendererPath!.PositionCount);
        for (int k = 0; k < walk.Count; k++)
        {
            // With 17 points and magnitude 20, point 4 is raised 4 / 16 * 20 = 5. The cast keeps
            // the division from being a whole-number one, which would give 0 for all but the last
            // point.
            float raised = curve ? k / (float)(walk.Count - 1) * expectedMagnitude : 0f;
            Near.Equal(walk[k] + new Vector3(0f, raised, 0f), tool.LineRendererPath.GetPosition(k), 1e-4f, $"point {k}");
        }
        Assert.Equal(Vector3.Zero, tool.LineRendererPath.GetPosition(0)); // the curve is 0 at the start
        // The walk really drifts on this image, so matching it means matching the rows it read.
        Assert.Contains(walk, p => MathF.Abs(p.Z) > 0.5f);

        // Quitting comes before the file is read back, and a separate store reads it, so the
        // values are checked on disk and not in the running game's memory.
        runtime.NotifyQuit();
        var saved = new PreferenceStore(Path.Combine(_data, "prefs.json"), new Log(new MemoryLogSink()));
        // The fallbacks here and below, NaN and int.MinValue, equal no expected value, so a key
        // that was not saved fails the test.
        Assert.Equal(expectedNormal, saved.GetFloat(PathNoiseForTest.NoiseNormalKey, float.NaN));
        Assert.Equal(expectedStepZ, saved.GetInt(PathNoiseForTest.NoiseStepZKey, int.MinValue));
        Assert.Equal(expectedNormalY, saved.GetFloat(PathNoiseForTest.NoiseNormalYKey, float.NaN));
        Assert.Equal(expectedStepY, saved.GetInt(PathNoiseForTest.NoiseStepYKey, int.MinValue));
        Assert.Equal(expectedDistance, saved.GetFloat(PathNoiseForTest.DistanceBetweenKey, float.NaN));
        Assert.Equal(curve ? 1 : 0, saved.GetInt(PathNoiseForTest.UseCurveKey, int.MinValue));
        Assert.Equal(expectedMagnitude, saved.GetFloat(PathNoiseForTest.CurveMagnitudeKey, float.NaN));
    }

    [Fact]
    public void A_new_tool_starts_from_the_saved_preferences_or_from_the_defaults()
    {
        Runtime first = NewRuntime();
        PathNoiseForTest fresh = Tool(first);
        // The directory is still empty of preferences, so these are the defaults. Their distance
        // of 5 gives the 120 / 5 + 1 = 25 points checked below.
        Assert.Equal(new[] { "10", "3", "5", "2", "5", "50" }, Texts(fresh));
        Assert.False(fresh.toggleUseCurve!.isInable);
        Assert.Equal(25, fresh.Points.Length);

        // Each value differs from its default, so a setting that failed to load would show up in
        // the reopened tool.
        Type(fresh, "7.25", "4", "1.5", "6", "10", true, "33");
        fresh.Rebuild();
        first.NotifyQuit();

        // Opened after the first runtime has quit, on the same directory. Rebuild is not called on
        // this tool, so what it holds comes from its own start.
        Runtime second = NewRuntime();
        PathNoiseForTest reopened = Tool(second);
        Assert.Equal(new[] { "7.25", "4", "1.5", "6", "10", "33" }, Texts(reopened));
        Assert.True(reopened.toggleUseCurve!.isInable);
        Assert.True(reopened.useCurve);
        PathNoiseCurveSetting s = reopened.pathNoiseCurveSetting;
        Assert.Equal((7.25f, 4, 1.5f, 6, 10f, 33f), (s.noiseNormalZ, s.noiseStepZ, s.noiseNormalY, s.noiseStepY, s.distanceBetween, s.curveMagnitude));
        Assert.Equal(13, reopened.Points.Length); // 120 long in steps of 10, built at creation
    }

    private static string[] Texts(PathNoiseForTest tool) => new[]
    {
        tool.inputNoiseNormal!.Text, tool.inputNoiseStepZ!.Text, tool.inputNoiseNormalY!.Text,
        tool.inputNoiseStepY!.Text, tool.inputDistanceBetween!.Text, tool.inputCurveMagnitude!.Text,
    };

    /// <summary>
    /// The number picks the field in the order of the array below. Index 2 is left out because the
    /// test makes its good edit there. "1e40" is beyond the range of a float and "9e12" beyond that
    /// of an int.
    /// </summary>
    [Theory]
    [InlineData(0, "abc")]
    [InlineData(0, "")]
    [InlineData(0, "NaN")]
    [InlineData(0, "1e40")]
    [InlineData(1, "3,5")]
    [InlineData(1, "9e12")]
    [InlineData(3, "two")]
    [InlineData(1, "2.5")] // a whole-number field refuses a fraction rather than using 2
    [InlineData(3, "0.4")]
    [InlineData(1, "0")] // a walk that never moves on
    [InlineData(3, "0")]
    [InlineData(1, "5000")]
    [InlineData(4, "0")]
    [InlineData(4, "-5")]
    [InlineData(4, "0.001")] // 120 000 steps
    [InlineData(5, "Infinity")]
    public void Bad_text_keeps_the_last_good_value_and_tints_only_its_field_until_it_is_fixed(int field, string text)
    {
        Runtime runtime = NewRuntime();
        PathNoiseForTest tool = Tool(runtime);
        UiTextField[] fields = { tool.inputNoiseNormal!, tool.inputNoiseStepZ!, tool.inputNoiseNormalY!, tool.inputNoiseStepY!, tool.inputDistanceBetween!, tool.inputCurveMagnitude! };
        // Known good values come first, since they are what a refused text must fall back to.
        Type(tool, "8", "4", "2", "3", "6", false, "40");
        tool.Rebuild();
        Vector3[] good = tool.Points.ToArray();

        fields[field].Text = text;
        fields[2].Text = "2.5"; // a good edit made at the same time still counts
        tool.Rebuild();

        PathNoiseCurveSetting s = tool.pathNoiseCurveSetting;
        // Only the third value moves, from 2 to 2.5; the field with the bad text still counts with
        // its value from the first rebuild.
        Assert.Equal((8f, 4, 2.5f, 3, 6f, 40f), (s.noiseNormalZ, s.noiseStepZ, s.noiseNormalY, s.noiseStepY, s.distanceBetween, s.curveMagnitude));
        for (int i = 0; i < fields.Length; i++)
        {
            Assert.Equal(i == field, fields[i].Invalid);
            Assert.Equal(i == field ? fields[i].ErrorColor : fields[i].NormalColor, fields[i].Background!.Color);
        }
        // The distance is still 6, so the walk keeps its 120 / 6 + 1 = 21 points, also when the
        // distance field is the bad one.
        Assert.Equal(good.Length, tool.Points.Length);
        Assert.Equal(6f, runtime.Prefs.GetFloat(PathNoiseForTest.DistanceBetweenKey));
        Assert.Empty(_log.Messages(LogSeverity.Error));

        // 7 is valid in whole-number and decimal fields alike, so one text repairs each case.
        fields[field].Text = "7";
        tool.Rebuild();
        Assert.All(fields, f => Assert.False(f.Invalid));
    }

    [Fact]
    public void A_committed_edit_rebuilds_while_updateAuto_is_set()
    {
        Runtime runtime = NewRuntime();
        PathNoiseForTest tool = Tool(runtime);
        UiTextField distance = tool.inputDistanceBetween!;

        void Edit(string text)
        {
            // Press the field (its rectangle is 200..240 from the top), type, Enter.
            runtime.Input.QueuePress(new Vector2(400, 220));
            runtime.Input.QueueRelease(new Vector2(400, 220));
            runtime.Step(1f / 30f);
            // One Backspace clears the field because it holds a single character each time, "5"
            // and then "4". Key down and key up go into separate frames so that each is seen.
            runtime.Keyboard.Report(Key.Backspace, true);
            runtime.Step(1f / 30f);
            runtime.Keyboard.Report(Key.Backspace, false);
            foreach (char c in text)
                runtime.Keyboard.ReportTyped(c);
            runtime.Step(1f / 30f);
            runtime.Keyboard.Report(Key.Enter, true);
            runtime.Step(1f / 30f);
            runtime.Keyboard.Report(Key.Enter, false);
            runtime.Step(1f / 30f);
        }

        Edit("4");
        Assert.Equal("4", distance.Text);
        Assert.Equal(31, tool.Points.Length);
        Assert.Equal(4f, runtime.Prefs.GetFloat(PathNoiseForTest.DistanceBetweenKey));

        // With updateAuto off the edit changes the text but not the walk, which stays at 120 / 4 +
        // 1 = 31 points.
        tool.updateAuto = false;
        Edit("8");
        Assert.Equal("8", distance.Text);
        Assert.Equal(31, tool.Points.Length);

        // The check box flips at once, while useCurve waits for a rebuild and stays false.
        tool.ToggleCurve();
        Assert.True(tool.toggleUseCurve!.isInable);
        Assert.False(tool.useCurve);
        tool.updateAuto = true;
        // This flips the box back off and rebuilds, which also picks up the waiting distance: 120
        // / 8 + 1 = 16 points.
        tool.ToggleCurve();
        Assert.Equal(16, tool.Points.Length);
        Assert.Equal(0, runtime.Prefs.GetInt(PathNoiseForTest.UseCurveKey, -1));
    }

    [Theory]
    [InlineData(540, 960, "10", "5", false)]
    [InlineData(540, 960, "40", "1", true)]
    [InlineData(1600, 900, "10", "5", true)]
    [InlineData(400, 1200, "0", "0", false)]
    public void The_camera_frames_the_whole_walk_tightly_in_the_preview_area_after_each_rebuild_and_resize(int width, int height, string drift, string climb, bool curve)
    {
        Runtime runtime = NewRuntime();
        PathNoiseForTest tool = Tool(runtime, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        SceneObject eye = runtime.CreateObject("Camera");
        eye.Transform.EulerAngles = new Vector3(34f, 55f, 0f);
        Camera camera = eye.AddComponent(new Camera { FieldOfView = 40f });
        var framing = runtime.CreateObject("Framing").AddComponent(new NoisePreviewFraming { tool = tool, previewCamera = camera, areaTop = 70f, areaBottom = 525f });
        // A first frame on the old walk and screen, so the later one has to change an existing
        // framing.
        runtime.Step(1f / 30f);

        Type(tool, drift, "3", climb, "2", "5", curve, "50");
        tool.Rebuild();
        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        // The rebuild and the resize both come before this single step, so one frame must answer
        // both.
        runtime.Step(1f / 30f);

        (float low, float high) = framing.AreaHeights();
        float middle = (low + high) / 2f, half = (high - low) / 2f;
        // 20 degrees is half the camera's field of view. At 540 by 960 the aspect is 0.5625, so at
        // depth 10 the view reaches about 3.64 up and 2.05 sideways.
        float tan = MathF.Tan(20f * MathF.PI / 180f), aspect = width / (float)height;
        // What must be in view: the walk, its shadow on the ground under it and that ground's corners.
        Vector3[] points = tool.Points.ToArray();
        // Smallest and largest are taken per axis, so these are corners of the bounding box and
        // need not be points of the walk.
        Vector3 min = points.Aggregate(Vector3.Min), max = points.Aggregate(Vector3.Max);
        var seen = points.Concat(points.Select(p => p with { Y = min.Y }))
            .Append(min).Append(new Vector3(max.X, min.Y, min.Z)).Append(new Vector3(max.X, min.Y, max.Z)).Append(new Vector3(min.X, min.Y, max.Z));
        float fullest = 0f;
        foreach (Vector3 p in seen)
        {
            Vector3 v = eye.Transform.InverseTransformPoint(p);
            // Depth is checked before the divisions, where a point behind the eye could still come
            // out in range.
            Assert.True(v.Z > camera.NearClip && v.Z < camera.FarClip, $"{p} at depth {v.Z}");
            float x = v.X / (v.Z * tan * aspect), y = v.Y / (v.Z * tan);
            Assert.InRange(x, -1f, 1f);
            Assert.InRange(y, low, high);
            // Each distance from the middle is divided by the room left inside the margin, so 1
            // means touching the edge, sideways or up and down.
            fullest = MathF.Max(fullest, MathF.Max(MathF.Abs(x) / NoisePreviewFraming.Margin, MathF.Abs(y - middle) / (half * NoisePreviewFraming.Margin)));
        }
        // Not merely far enough: something touches the edge of the area, so the walk is as large as it can be.
        Assert.InRange(fullest, 0.98f, 1.0001f);
    }
}
