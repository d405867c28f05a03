/*
 * Tests the generators that grow a road by walking over a noise image, and the road mesh that each
 * build feeds. A test makes its generator through Generator, adjusts the settings, then calls
 * either ListOfNoisePathPoint for the raw walk or PathCreated for the whole build, and reads the
 * resulting vertexPath. Settings must be in place before that call, because the build works from
 * them. The expected points are worked out by hand from the step length and a known grey value,
 * while the last test ties the committed noise image to the code that draws it.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;

namespace SnakeRunner.Game.Tests.Paths;

public sealed class PathGeneratorTests
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// Puts a generator on a fresh object and clears createOnStart, so that a path appears when the
    /// test calls for it and not when the world steps. The optional road builder sits on the same
    /// object and is handed over explicitly.
    /// </summary>
    private T Generator<T>(ImageData? image, Vector3 position = default, bool withRoad = false) where T : PathNoise, new()
    {
        SceneObject o = _world.Runtime.CreateObject(typeof(T).Name);
        o.Position = position;
        T generator = o.AddComponent<T>();
        generator.createOnStart = false;
        generator.textureNoise = image;
        if (withRoad)
            generator.roadMeshCreatorVertexPath = o.AddComponent<RoadMeshCreatorVertexPath>();
        return generator;
    }

    /// <summary>
    /// The step count is the length divided by the step, rounded up: 101 / 5 = 20.2 gives 21 steps,
    /// so the walk ends 105 units on, past its target. A length shorter than one step still gives
    /// one whole step.
    /// </summary>
    [Theory]
    [InlineData(120f, 5f, 24)]
    [InlineData(101f, 5f, 21)]
    [InlineData(3f, 5f, 1)]
    public void TheWalkTakesEnoughStepsToCoverTheTargetLength(float length, float step, int steps)
    {
        PathNoise noise = Generator<PathNoise>(NoiseImages.MidGrey());
        noise.pathTargetLenght = length;
        noise.noiseSetting.distanceBetween = step;
        // The start is set by hand because the walk is called directly here, without PathCreated.
        // The walk must return this point first, hence one point more than there are steps.
        noise._startPoint = new Vector3(2f, 1f, 0f);
        List<Vector3> points = noise.ListOfNoisePathPoint();
        Assert.Equal(steps, noise._coutPoint);
        Assert.Equal(steps + 1, points.Count);
        Assert.Equal(new Vector3(2f, 1f, 0f), points[0]);
        Assert.Equal(2f + steps * step, points[^1].X, 4);
    }

    /// <summary>
    /// Mid-grey adds no drift, so what is left is the generator's own shape. The jump rises 2.5 for
    /// each 5 units forward up to anchor 23 at height 57.5, then ends lower, at 22 * 2.5 = 55.
    /// </summary>
    [Fact]
    public void OnMidGreyANoiseRoadIsStraightAndAJumpClimbsThenDips()
    {
        PathNoise noise = Generator<PathNoise>(NoiseImages.MidGrey());
        noise.PathCreated();
        VertexPath straight = noise.vertexPath!;
        for (int i = 0; i < straight.NumPoints; i++)
            Near.Equal(new Vector3(straight.GetPoint(i).X, 0f, 0f), straight.GetPoint(i), 1e-3f, $"vertex {i}");
        Assert.Equal(120f, straight.length, 2);

        PathJumpNoise jump = Generator<PathJumpNoise>(NoiseImages.MidGrey());
        jump.PathCreated();
        VertexPath climb = jump.vertexPath!;
        Near.Equal(new Vector3(125f, 22 * 2.5f, 0f), climb.GetPoint(climb.NumPoints - 1), 1e-3f, "end");
        // The path's vertices need not fall on the anchors, so the path is asked for its closest
        // point to each expected anchor; a road running through the anchor gives the anchor itself
        // back.
        for (int k = 1; k < 24; k++)
            Near.Equal(new Vector3(5f * k, 2.5f * k, 0f), climb.GetClosestPointOnPath(new Vector3(5f * k, 2.5f * k, 0f)), 0.05f, $"anchor {k}");

        // The same generator builds again with the dip turned off, and the new path ends at 24 *
        // 2.5 = 60 instead of 55.
        jump.curvEnd = false;
        jump.PathCreated();
        Near.Equal(new Vector3(125f, 24 * 2.5f, 0f), jump.vertexPath!.GetPoint(jump.vertexPath.NumPoints - 1), 1e-3f, "end without dip");
    }

    /// <summary>
    /// The curve is 0 at both ends and 1 halfway, and it is scaled by 10. At X 60 of 120 it adds 1
    /// * 10 to the starting height of 4, giving 14; at the ends it adds nothing, so they stay at 4.
    /// </summary>
    [Fact]
    public void AFlightCurveThatIsZeroAtBothEndsLeavesTheEndsOnTheWalk()
    {
        PathNoiseCurve flight = Generator<PathNoiseCurve>(NoiseImages.MidGrey(), new Vector3(0f, 4f, 0f));
        flight.noiseSetting = new PathNoiseCurveSetting
        {
            curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)),
            curveMagnitude = 10f,
        };
        flight.PathCreated();
        VertexPath path = flight.vertexPath!;
        Assert.Equal(10f, flight.curveMagnitude);
        Near.Equal(new Vector3(0f, 4f, 0f), path.GetPoint(0), 1e-3f, "start");
        Near.Equal(new Vector3(120f, 4f, 0f), path.GetPoint(path.NumPoints - 1), 1e-3f, "end");
        Near.Equal(new Vector3(60f, 14f, 0f), path.GetClosestPointOnPath(new Vector3(60f, 14f, 0f)), 0.05f, "top of the arc");
    }

    /// <summary>
    /// The wrap has to work in both directions: 255 + 3 = 258 becomes 2 in 256 rows, and 0 - 1
    /// becomes 255, where a plain C# remainder would give -1.
    /// </summary>
    [Theory]
    [InlineData(255, 3, 256, 2)]
    [InlineData(10, 3, 256, 13)]
    [InlineData(0, -1, 256, 255)]
    public void RowsWrapRoundTheImage(int row, int step, int height, int expected) =>
        Assert.Equal(expected, PathNoise.NextRow(row, step, height));

    [Fact]
    public void TheWalkFollowsTheImagesGreyValues()
    {
        // Every pixel a little lighter than mid-grey: the road drifts by the same amount each step, sideways and up.
        PathNoise noise = Generator<PathNoise>(NoiseImages.Uniform(4, 8, 153, 153, 153));
        // Twenty units in steps of 5 make four steps. Grey 153 / 255 = 0.6 lies 0.1 above the
        // middle, so each step adds 0.5 in Y and 1 in Z, and the last point is (20, 2, 4).
        noise.pathTargetLenght = 20f;
        List<Vector3> points = noise.ListOfNoisePathPoint();
        float g = 0.6f - 0.5f;
        for (int k = 1; k < points.Count; k++)
            Near.Equal(new Vector3(5f * k, k * g * 5f, k * g * 10f), points[k], 1e-4f, $"point {k}");
    }

    /// <summary>
    /// One minY is passed by reference through both builds. The first road lies at 0 and leaves it
    /// there, the second at -3 lowers it, and each road builder keeps the value reached by its own
    /// build.
    /// </summary>
    [Fact]
    public void BuildingFeedsTheRoadWithTheLowestHeightSoFarAndAnnounces()
    {
        PathNoise first = Generator<PathNoise>(NoiseImages.MidGrey(), withRoad: true);
        PathNoise second = Generator<PathNoise>(NoiseImages.MidGrey(), new Vector3(0f, -3f, 0f), withRoad: true);
        second.pathWidht = 2.5f;
        int announced = 0;
        second.pathUpdated += () => announced++;

        float minY = 0f;
        first.PathCreated(ref minY);
        Assert.Equal(0f, minY, 3);
        second.PathCreated(ref minY);
        Assert.Equal(-3f, minY, 3);
        Assert.Equal(1, announced);

        RoadMeshCreatorVertexPath road = (RoadMeshCreatorVertexPath)second.roadMeshCreatorVertexPath!;
        Assert.Same(second.vertexPath, road.vertexPath);
        Assert.Equal(2.5f, road.roadWidth);
        Assert.Equal(-3f, road.planXZpositionY, 3);
        // A count tied to the path's own vertices shows that the mesh was built from this path:
        // eight for each path vertex and eight more.
        Assert.Equal(8 * second.vertexPath!.NumPoints + 8, road._mesh!.VertexCount);
        Assert.Equal(0f, ((RoadMeshCreatorVertexPath)first.roadMeshCreatorVertexPath!).planXZpositionY, 3);
    }

    /// <summary>
    /// Each row spoils a single setting and leaves the others usable, so the logged text tells
    /// which check stopped the build.
    /// </summary>
    [Theory]
    [InlineData(false, 120f, 5f, "has no noise image")]
    [InlineData(true, 0f, 5f, "positive, finite target length")]
    [InlineData(true, 120f, 0f, "needs a positive step length")]
    [InlineData(true, -10f, 5f, "positive, finite target length")]
    public void WithoutANoiseImageOrWithBadSettingsNothingIsBuiltOrAnnounced(bool image, float length, float step, string logged)
    {
        PathJumpNoise noise = Generator<PathJumpNoise>(image ? NoiseImages.MidGrey() : null, withRoad: true);
        noise.pathTargetLenght = length;
        noise.noiseSetting.distanceBetween = step;
        int announced = 0;
        noise.pathUpdated += () => announced++;
        noise.PathCreated();
        Assert.Null(noise.vertexPath);
        Assert.Null(((RoadMeshCreatorVertexPath)noise.roadMeshCreatorVertexPath!)._mesh);
        Assert.Equal(0, announced);
        Assert.True(_world.LogLines.Contains(logged));
    }

    [Fact]
    public void AGeneratorOnItsTemplateBuildsByItselfWhenItStarts()
    {
        PathNoise noise = Generator<PathNoise>(NoiseImages.MidGrey());
        // Generator cleared this flag, so it has to be set again before the step; the path must
        // then appear without a call to PathCreated.
        noise.createOnStart = true;
        _world.Step();
        Assert.NotNull(noise.vertexPath);
    }

    [Fact]
    public void TheDesignerNoiseImageIsOursAndGreyAroundTheMiddle()
    {
        using ContentFolder repository = ContentFolder.Repository();
        string file = Path.Combine(repository.Resources, "NoiseTexture.png");
        // Setting the variable to 1 rewrites the committed image before it is loaded, so the
        // comparison below then runs against the new file.
        if (Environment.GetEnvironmentVariable("SNAKERUNNER_WRITE_CONTENT") == "1")
            File.WriteAllBytes(file, NoiseImages.DesignerPng());

        // Pixels, not file bytes, are compared: another zlib may compress the same image differently.
        ImageData image = repository.Runtime.Resources.LoadImage("NoiseTexture")!;
        Assert.Equal((NoiseImages.Size, NoiseImages.Size), (image.Width, image.Height));
        float sum = 0f;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                // Rows are counted from opposite ends: row 0 of the drawing is read at Height - 1
                // of the loaded image.
                Color c = image.GetPixel(x, image.Height - 1 - y);
                Assert.True(c.R == c.G && c.G == c.B);
                Assert.Equal(NoiseImages.DesignerGrey(x, y), (byte)Mathf.RoundToInt(c.R * 255f));
                sum += c.R;
            }
        }
        // The walk goes straight at grey 0.5, so a mean near the middle keeps the drift of a long
        // road small on average.
        Assert.InRange(sum / (image.Width * image.Height), 0.45f, 0.55f);
    }
}
