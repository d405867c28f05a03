/*
 * Tests how roads are stored as JSON and read back, from the committed files to the save button
 * and the reader's handling of bad input. VertexPathSerialisable converts between a BezierPath and
 * text, HandleScriptableFile finds the numbered files under "PathEx" and lays them beneath a
 * holder, and SavePathVertex is the button used when authoring. Tests that write files do so in a
 * temporary-style ContentFolder of their own, while the committed files are read through
 * ContentFolder.Repository. StoredRoads supplies the anchors throughout and is used by the reload
 * tests too.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;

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
    /// The committed files of the "PathEx" folder hold the designer's roads, read here as plain JSON
    /// rather than by the game's reader: every third point is the road's anchor, exactly; the roads
    /// are open, in full 3D, with automatic controls and no twist; and they are smooth, each inner
    /// anchor standing between its two controls on one straight line. The game's reader then lays
    /// each one from the origin heading along +x.
    /// </summary>
    [Fact]
    public void TheCommittedStoredPathsHoldTheDesignersRoadsSmoothly()
    {
        using ContentFolder repository = ContentFolder.Repository();
        // The file number is the index into StoredRoads, so reordering the array means renumbering
        // the files.
        for (int i = 0; i < StoredRoads.Length; i++)
        {
            string file = Path.Combine(repository.Resources, "PathEx", $"path{i}.json");
            var document = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
            Vector3[] points = document["points"]!.Select(p => new Vector3((float)p[0]!, (float)p[1]!, (float)p[2]!)).ToArray();
            Vector3[] anchors = StoredRoads[i];
            // Two controls stand between neighbouring anchors, so six anchors give 3 * 5 + 1 = 16
            // points, with anchor k at index 3k.
            Assert.Equal(3 * (anchors.Length - 1) + 1, points.Length);
            Assert.Equal(anchors, Enumerable.Range(0, anchors.Length).Select(k => points[3 * k]));
            Assert.False((bool)document["isClosed"]!);
            Assert.Equal(0, (int)document["space"]!);
            Assert.Equal((int)BezierPath.ControlMode.Automatic, (int)document["controlMode"]!);
            Assert.Equal(0.3f, (float)document["autoControlLength"]!);
            Assert.Equal(Enumerable.Repeat(0f, anchors.Length), document["perAnchorNormalsAngle"]!.Select(a => (float)a));
            Assert.Equal(0f, (float)document["globalNormalsAngle"]!);
            Assert.False((bool)document["flipNormals"]!);
            // The end anchors have a control on one side only, so the loop leaves them out.
            for (int k = 1; k + 1 < anchors.Length; k++)
            {
                Vector3 before = Vector3.Normalize(points[3 * k] - points[3 * k - 1]);
                Vector3 after = Vector3.Normalize(points[3 * k + 1] - points[3 * k]);
                // A dot product of 0.9999 allows a bend of about 0.8 degrees, enough for rounding
                // in the stored numbers but not for a visible kink.
                Assert.True(Vector3.Dot(before, after) > 0.9999f, $"path{i} bends sharply at anchor {k}");
            }
        }
        VertexPathSerialisable[] stored = HandleScriptableFile.GetVertexPathsMyAssets(repository.Runtime);
        // An equal count also shows that no file was skipped as unreadable and that no extra path
        // lies in the folder.
        Assert.Equal(StoredRoads.Length, stored.Length);
        foreach (VertexPathSerialisable asset in stored)
        {
            // The holder is new and unmoved, so the path must start at the origin itself.
            VertexPath path = HandleScriptableFile.Split(asset.bezierPath, repository.Runtime.CreateObject("holder").Transform);
            Near.Equal(Vector3.Zero, path.GetPoint(0), 1e-4f, asset.name);
            Assert.True(Vector3.Dot(path.GetTangent(0), Vector3.UnitX) > 0.99f, asset.name);
            Assert.InRange(path.length, 90f, 200f);
        }
    }

    /// <summary>The stored form, letter for letter, of a path whose every point is given: one line per point, then the settings.</summary>
    [Fact]
    public void TheSaveButtonWritesOneLinePerPointThenTheSettings()
    {
        // The initializer runs after the constructor and replaces the points it worked out, so the
        // expected text depends on the values given here and not on the automatic controls.
        var bezier = new BezierPath(new[] { Vector3.Zero, new Vector3(3f, 0f, 0f) })
        {
            points = new List<Vector3> { Vector3.Zero, new(1f, 0.5f, 0f), new(2f, -0.25f, 1.125f), new(3f, 0f, 0f) },
            controlMode = BezierPath.ControlMode.Free,
            perAnchorNormalsAngle = new List<float> { 0f, 15.5f },
            globalNormalsAngle = 30f,
            flipNormals = true,
        };
        // Whole coordinates are written without a decimal point, while the angles keep one, as in
        // 0.0 and 30.0. The blank line before the closing quotes makes the text end with a line
        // break.
        const string expected = """
            {
              "points": [
                [0, 0, 0],
                [1, 0.5, 0],
                [2, -0.25, 1.125],
                [3, 0, 0]
              ],
              "isClosed": false,
              "space": 0,
              "controlMode": 2,
              "autoControlLength": 0.3,
              "perAnchorNormalsAngle": [
                0.0,
                15.5
              ],
              "globalNormalsAngle": 30.0,
              "flipNormals": true
            }

            """;
        // A raw string takes the line endings of its source file, so a checkout with Windows
        // endings would differ from the written text, which uses a bare line feed.
        Assert.Equal(expected.Replace("\r\n", "\n"), new VertexPathSerialisable("x", bezier).ToJson());
    }

    /// <summary>
    /// Clicks the save button once for each stored road, giving the creator a new path before each
    /// click. The component is never told which creator to use, so the check at the end shows that
    /// it found the one on its own object; its index must have gone up by one per click.
    /// </summary>
    private static void SaveAll(Runtime runtime, string? folder)
    {
        SceneObject author = runtime.CreateObject("author");
        PathCreator creator = author.AddComponent<PathCreator>();
        SavePathVertex save = author.AddComponent<SavePathVertex>();
        save.authoringFolder = folder;
        foreach (Vector3[] road in StoredRoads)
        {
            creator.bezierPath = new BezierPath(road);
            save.ClickButton();
        }
        Assert.Same(creator, save.pathCreator);
        Assert.Equal(StoredRoads.Length, save.pathIndex);
    }

    /// <summary>
    /// Without an authoring folder the clicks still raise the index, but the resources folder must
    /// stay empty.
    /// </summary>
    [Fact]
    public void InTheGameSavingOnlyCounts()
    {
        using var content = new ContentFolder();
        SaveAll(content.Runtime, folder: null);
        Assert.Empty(Directory.EnumerateFileSystemEntries(content.Resources));
    }

    [Fact]
    public void AStoredPathComesBackPointForPoint()
    {
        // A closed road with turned and flipped normals uses the fields that the committed roads
        // leave at zero or false, so losing one of them on the way through the text would show.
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
    /// The rows cover text that is not JSON, missing points, counts that do not form a path, a
    /// point with two coordinates, a value that is not a number, points of the wrong type, a road
    /// of no length and a coordinate of thirty million. Each must give a log entry and null, not an
    /// exception.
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
        // A good file beside the bad one shows that a failure does not stop the rest from loading.
        content.Write("PathEx/path1.json", new VertexPathSerialisable("ok", new BezierPath(StoredRoads[0])).ToJson());

        Assert.Null(HandleScriptableFile.GetMyAssets(content.Runtime, 0));
        // The single error is checked straight after the first read, before the listing below goes
        // over the same file again.
        Assert.StartsWith("Stored path 'PathEx/path0' is not readable", Assert.Single(content.LogLines.Messages(LogSeverity.Error)));
        Assert.Equal("PathEx/path1", Assert.Single(HandleScriptableFile.GetVertexPathsMyAssets(content.Runtime)).name);

        // Whatever the reader lets through, a road holder can lay: it never meets a path the splitter refuses.
        SceneObject holder = content.Runtime.CreateObject("reload");
        PathReload reload = holder.AddComponent<PathReload>();
        reload.roadMeshCreatorVertexPath = holder.AddComponent<RoadMeshCreatorVertexPath>();
        // The index is picked at random over five builds; with the bad file left out, the one
        // remaining path is what each build must lay.
        reload.randomIndex = true;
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
        // An empty store is a normal result for the listing, but asking for a number that is not
        // there gives null and an error naming the path.
        Assert.Empty(HandleScriptableFile.GetVertexPathsMyAssets(content.Runtime));
        Assert.Null(HandleScriptableFile.GetVertexPathMyAssets(content.Runtime, 3, holder));
        Assert.Contains(content.LogLines.Messages(LogSeverity.Error), m => m == "No stored path PathEx/path3.");

        // Path 3 is written before path 1, so the listing at the end cannot pass by returning them
        // in the order of writing. Path 3 holds road 3 % 3 = 0, which is 100 units long in X.
        foreach (int i in new[] { 3, 1 })
            HandleScriptableFile.CreateMyAsset(i, new BezierPath(StoredRoads[i % 3]), content.Resources);
        // The holder is moved before the path is laid, so both ends must come out shifted by 50 in
        // Z.
        holder.Position = new Vector3(0f, 0f, 50f);
        VertexPath path = HandleScriptableFile.GetVertexPathMyAssets(content.Runtime, 3, holder)!;
        Near.Equal(new Vector3(0f, 0f, 50f), path.GetPoint(0), 1e-4f);
        Near.Equal(new Vector3(100f, 0f, 50f), path.GetPoint(path.NumPoints - 1), 1e-3f);
        Assert.Equal(new[] { "PathEx/path1", "PathEx/path3" }, HandleScriptableFile.GetVertexPathsMyAssets(content.Runtime).Select(a => a.name));
    }
}
