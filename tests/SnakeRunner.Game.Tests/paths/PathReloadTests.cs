/*
 * Tests PathReload, which lays a road from the stored paths instead of generating one. Each test
 * gets its own ContentFolder, fills it through HandleScriptableFile.CreateMyAsset where it needs
 * stored paths, and then calls PathCreated on a holder made by Reload. The files must be written
 * before the holder's first successful build, since the paths read then are kept.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Paths;
using SnakeRunner.Game.Road;

namespace SnakeRunner.Game.Tests.Paths;

public sealed class PathReloadTests
{
    /// <summary>
    /// The holder stands away from the origin, so a path laid without the holder's position would
    /// fail the end checks.
    /// </summary>
    private static PathReload Reload(ContentFolder content, bool withRoad = true)
    {
        SceneObject o = content.Runtime.CreateObject("reload");
        o.Position = new Vector3(0f, 2f, 30f);
        PathReload reload = o.AddComponent<PathReload>();
        if (withRoad)
            reload.roadMeshCreatorVertexPath = o.AddComponent<RoadMeshCreatorVertexPath>();
        return reload;
    }

    [Fact]
    public void TheChosenStoredPathIsLaidAtTheHolderAndTheStoredPathsLoadOnce()
    {
        using var content = new ContentFolder();
        for (int i = 0; i < 3; i++)
            HandleScriptableFile.CreateMyAsset(i, new BezierPath(StoredPathTests.StoredRoads[i]), content.Resources);
        PathReload reload = Reload(content);
        reload.pathIndex = 1;
        int announced = 0;
        reload.pathUpdated += () => announced++;

        float minY = 5f;
        reload.PathCreated(ref minY);
        VertexPath path = reload.vertexPath!;
        Near.Equal(new Vector3(0f, 2f, 30f), path.GetPoint(0), 1e-4f, "start");
        Near.Equal(new Vector3(120f, 2f, 30f), path.GetPoint(path.NumPoints - 1), 1e-3f, "end");
        // The starting 5 lies above the whole road, so minY must come down to the lowest path
        // vertex. That may be a little under the holder's height of 2.
        Assert.Equal(Enumerable.Range(0, path.NumPoints).Min(i => path.GetPoint(i).Y), minY);
        Assert.InRange(minY, 1.5f, 2f);
        Assert.Same(path, ((RoadMeshCreatorVertexPath)reload.roadMeshCreatorVertexPath!).vertexPath);
        Assert.NotNull(((RoadMeshCreatorVertexPath)reload.roadMeshCreatorVertexPath)._mesh);
        Assert.Equal(1, announced);

        // With path0 gone, a second read would find two paths. Three after ten more builds, and a
        // single load message, prove that the first read was kept.
        File.Delete(Path.Combine(content.Resources, "PathEx", "path0.json"));
        reload.randomIndex = true;
        for (int i = 0; i < 10; i++)
            reload.PathCreated();
        Assert.Equal(3, reload.bezierPaths!.Length);
        Assert.Single(content.LogLines.Lines, l => l.Message == "Reload Path3");
    }

    [Fact]
    public void WithoutARoadBuilderOrAStoredPathNothingIsLaid()
    {
        using var content = new ContentFolder();
        PathReload noRoad = Reload(content, withRoad: false);
        noRoad.PathCreated();
        // The array is still null, so the build stopped before it read the store.
        Assert.Null(noRoad.bezierPaths);

        PathReload empty = Reload(content);
        empty.PathCreated();
        Assert.Null(empty.vertexPath);
        Assert.Contains(content.LogLines.Messages(LogSeverity.Error), m => m.Contains("has no stored path 0"));

        HandleScriptableFile.CreateMyAsset(0, new BezierPath(StoredPathTests.StoredRoads[0]), content.Resources);
        // A new holder reads the store afresh and finds one path, so index 4 points past the end.
        PathReload outOfRange = Reload(content);
        outOfRange.pathIndex = 4;
        outOfRange.PathCreated();
        Assert.Null(outOfRange.vertexPath);
    }
}
