/*
 * Checks that roads survive the trip from BezierPath to JSON files in the "PathEx" folder and
 * back, and that unreadable files are reported without hiding the readable ones. SaveAll plays the
 * designer's save button over StoredRoads, and the tests compare the resulting files, read them
 * back through HandleScriptableFile or lay them through PathReload. Each ContentFolder pairs a
 * runtime with a resources directory, so a test sees only the files it wrote, except for the one
 * that opens the repository's own folder.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Paths;

public sealed class StoredPathTests
{
    /// <summary>
    /// The designer's stored roads, each leaving its start along +x as the generators' paths do:
    /// an S-bend, a rise over a bump with a kink, and a long sweeping turn.
    /// </summary>
    internal static readonly Vector3[][] StoredRoads =
    {
        new Vector3[] { new(0, 0, 0), new(20, 0, 0), new(40, 0, 6), new(60, 0, -6), new(80, 0, 0), new(100, 0, 0) },
        new Vector3[] { new(0, 0, 0), new(25, 0, 0), new(50, 3, 8), new(75, 3, 8), new(100, 0, 0), new(120, 0, 0) },
        new Vector3[] { new(0, 0, 0), new(30, 0, 0), new(60, 0, -6), new(90, 0, -18), new(120, 0, -24), new(140, 0, -24) },
    };

    /// <summary>
    /// The committed files of the "PathEx" folder are exactly what the save button writes for the
    /// designer's roads; with SNAKERUNNER_WRITE_CONTENT=1 the test writes them into the repository first.
    /// </summary>
    [Fact]
    public void TheCommittedStoredPathsAreWhatTheSaveButtonWrites()
    {
        // The scratch folder gets a fresh save on each run, which is the expected text for the
        // repository's files.
        using var scratch = new ContentFolder();
        using ContentFolder repository = ContentFolder.Repository();
        // This has to come before the comparison: with the variable set, the files compared below
        // are the ones just written, so a changed road or format is brought up to date in a single
        // run.
        if (Environment.GetEnvironmentVariable("SNAKERUNNER_WRITE_CONTENT") == "1")
            SaveAll(scratch.Runtime, repository.Resources);
        SaveAll(scratch.Runtime, scratch.Resources);

        for (int i = 0; i < StoredRoads.Length; i++)
        {
            // The save button numbers its files from 0 in click order, so road i is found in
            // path{i}.json. The files are compared as text, which makes a change of number format
            // or layout count as a difference too.
            string name = System.IO.Path.Combine("PathEx", $"path{i}.json");
            Assert.Equal(File.ReadAllText(System.IO.Path.Combine(scratch.Resources, name)), File.ReadAllText(System.IO.Path.Combine(repository.Resources, name)));
        }
        VertexPathSerialisable[] stored = HandleScriptableFile.GetVertexPathsMyAssets(repository.Runtime);
        // A lower bound, because the folder may hold more stored paths than the three roads here;
        // the checks in the loop apply to those as well.
        Assert.True(stored.Length >= 3);
        foreach (VertexPathSerialisable asset in stored)
        {
            // The holder is new and unmoved, so the path's points can be compared with the origin
            // directly.
            VertexPath path = HandleScriptableFile.Split(asset.bezierPath, repository.Runtime.CreateObject("holder").Transform);
            Near.Equal(Vector3.Zero, path.GetPoint(0), 1e-4f, asset.name);
            // The dot product of two unit vectors is the cosine of the angle between them, so
            // above 0.99 means the road starts within about 8 degrees of +x.
            Assert.True(Vector3.Dot(path.GetTangent(0), Vector3.UnitX) > 0.99f, asset.name);
            Assert.InRange(path.length, 90f, 200f);
        }
    }

    /// <summary>
    /// Clicks the save button once per stored road on a single author object. The save component
    /// has to find the PathCreator beside it by itself, and its index has to end at the number of
    /// roads, whether or not a folder was given to write to.
    /// </summary>
    private static void SaveAll(Runtime runtime, string? folder)
    {
        SceneObject author = runtime.CreateObject("author");
        PathCreator creator = author.AddComponent<PathCreator>();
        SavePathVertex save = author.AddComponent<SavePathVertex>();
        save.authoringFolder = folder;
        foreach (Vector3[] road in StoredRoads)
        {
            // The button saves whatever path the creator holds at that moment, so the path is
            // replaced before each click.
            creator.bezierPath = new BezierPath(road);
            save.ClickButton();
        }
        Assert.Same(creator, save.pathCreator);
        Assert.Equal(StoredRoads.Length, save.pathIndex);
    }

    [Fact]
    public void InTheGameSavingOnlyCounts()
    {
        using var content = new ContentFolder();
        // With no folder the three clicks still raise the index to 3, which SaveAll asserts, but
        // no file may appear.
        SaveAll(content.Runtime, folder: null);
        Assert.Empty(Directory.EnumerateFileSystemEntries(content.Resources));
    }

    [Fact]
    public void AStoredPathComesBackPointForPoint()
    {
        // The closed flag, both kinds of normals angle and the flip are all set here, so that one
        // left out of the JSON shows up as a difference in the copy.
        var original = new BezierPath(StoredRoads[1], isClosed: true) { globalNormalsAngle = 15f, flipNormals = true };
        original.perAnchorNormalsAngle[2] = 30f;
        var log = Log.Silent();
        VertexPathSerialisable copy = VertexPathSerialisable.FromJson("copy", new VertexPathSerialisable("x", original).ToJson(), log)!;
        BezierPath b = copy.bezierPath;
        Assert.Equal(original.points, b.points);
        Assert.True(b.isClosed);
        Assert.Equal(original.perAnchorNormalsAngle, b.perAnchorNormalsAngle);
        Assert.Equal(15f, b.globalNormalsAngle);
        Assert.True(b.flipNormals);
        Assert.Equal(original.controlMode, b.controlMode);
    }

    /// <summary>
    /// The cases are, in order: no JSON at all, no points, three points where an open cubic segment
    /// takes four, a point with two coordinates, a coordinate that is text, points that are not a
    /// list, all points in one place, a closed path of only three points, and a coordinate of
    /// thirty million.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"points\": [[0,0,0],[1,0,0],[2,0,0]]}")]
    [InlineData("{\"points\": [[0,0,0],[1,0,0],[2,0,0],[3,0]]}")]
    [InlineData("{\"points\": [[0,0,0],[1,0,0],[2,0,0],[\"NaN\",0,0]]}")]
    [InlineData("{\"points\": 5}")]
    [InlineData("{\"points\": [[1,1,1],[1,1,1],[1,1,1],[1,1,1]]}")]
    [InlineData("{\"points\": [[0,0,0],[1,0,0],[2,0,0]], \"isClosed\": true}")]
    [InlineData("{\"points\": [[0,0,0],[1,0,0],[2,0,0],[3e7,0,0]]}")]
    public void ACorruptStoredPathIsLoggedAndSkipped(string text)
    {
        using var content = new ContentFolder();
        content.Write("PathEx/path0.json", text);
        // A readable neighbour shows that a bad file costs only itself.
        content.Write("PathEx/path1.json", new VertexPathSerialisable("ok", new BezierPath(StoredRoads[0])).ToJson());

        Assert.Null(HandleScriptableFile.GetMyAssets(content.Runtime, 0));
        // The errors are counted before the listing below reads the same bad file again.
        Assert.StartsWith("Stored path 'PathEx/path0' is not readable", Assert.Single(content.LogLines.Messages(LogSeverity.Error)));
        Assert.Equal("PathEx/path1", Assert.Single(HandleScriptableFile.GetVertexPathsMyAssets(content.Runtime)).name);

        // Whatever the reader lets through, a road holder can lay: it never meets a path the splitter refuses.
        SceneObject holder = content.Runtime.CreateObject("reload");
        PathReload reload = holder.AddComponent<PathReload>();
        reload.roadMeshCreatorVertexPath = holder.AddComponent<RoadMeshCreatorVertexPath>();
        reload.randomIndex = true;
        // The index is drawn at random, so several rounds give a wrong pick the chance to show;
        // only path1 can be laid.
        for (int i = 0; i < 5; i++)
            reload.PathCreated();
        Assert.Single(reload.bezierPaths!);
        Assert.NotNull(reload.vertexPath);
    }

    [Fact]
    public void StoredPathsAreFoundByNumberAndListedInTheStoresOrder()
    {
        using var content = new ContentFolder();
        Transform holder = content.Runtime.CreateObject("holder").Transform;
        Assert.Empty(HandleScriptableFile.GetVertexPathsMyAssets(content.Runtime));
        Assert.Null(HandleScriptableFile.GetVertexPathMyAssets(content.Runtime, 3, holder));
        Assert.Contains(content.LogLines.Messages(LogSeverity.Error), m => m == "No stored path PathEx/path3.");

        // Saved in the order 3, 1 to show that the listing sorts them. Path 3 gets road 3 % 3 = 0,
        // the S-bend that ends at x = 100, and path 1 gets road 1.
        foreach (int i in new[] { 3, 1 })
            HandleScriptableFile.CreateMyAsset(i, new BezierPath(StoredRoads[i % 3]), content.Resources);
        // The holder moves before the path is split, so the points come out in its space: the
        // start (0, 0, 0) becomes (0, 0, 50) and the end (100, 0, 0) becomes (100, 0, 50).
        holder.Position = new Vector3(0f, 0f, 50f);
        VertexPath path = HandleScriptableFile.GetVertexPathMyAssets(content.Runtime, 3, holder)!;
        Near.Equal(new Vector3(0f, 0f, 50f), path.GetPoint(0), 1e-4f);
        Near.Equal(new Vector3(100f, 0f, 50f), path.GetPoint(path.NumPoints - 1), 1e-3f);
        Assert.Equal(new[] { "PathEx/path1", "PathEx/path3" }, HandleScriptableFile.GetVertexPathsMyAssets(content.Runtime).Select(a => a.name));
    }
}
