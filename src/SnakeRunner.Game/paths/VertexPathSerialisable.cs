using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>
/// A stored Bezier path, kept as a JSON resource: every point of the spline (anchors and controls)
/// and its settings, so a stored path comes back exactly as it was saved.
/// </summary>
public sealed class VertexPathSerialisable
{
    public const float MAX_AngleError = 0.3f;
    public const float MIN_VertexDst = 1f;

    /// <summary>No stored road reaches further from its origin; a farther point would take the splitter minutes.</summary>
    public const float MaxCoordinate = 10_000f;

    public VertexPathSerialisable(string name, BezierPath bezierPath)
    {
        this.name = name;
        this.bezierPath = bezierPath;
    }

    public string name;

    public BezierPath bezierPath;

    public string ToJson()
    {
        BezierPath p = bezierPath;
        var document = new JObject
        {
            // One line per point keeps a stored path readable and its diffs small.
            ["points"] = new JArray(p.points.Select(v => new JRaw($"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]"))),
            ["isClosed"] = p.isClosed,
            ["space"] = (int)p.space,
            ["controlMode"] = (int)p.controlMode,
            ["autoControlLength"] = p.autoControlLength,
            ["perAnchorNormalsAngle"] = new JArray(p.perAnchorNormalsAngle),
            ["globalNormalsAngle"] = p.globalNormalsAngle,
            ["flipNormals"] = p.flipNormals,
        };
        return document.ToString(Formatting.Indented) + "\n";
    }

    /// <summary>Reads a stored path, or logs why it cannot and gives none.</summary>
    public static VertexPathSerialisable? FromJson(string name, string text, Log log)
    {
        try
        {
            JObject document = JObject.Parse(text);
            var points = ((JArray)document["points"]!).Select(ReadPoint).ToList();
            bool isClosed = document.Value<bool?>("isClosed") ?? false;
            int segments = isClosed ? points.Count / 3 : (points.Count - 1) / 3;
            int expected = isClosed ? segments * 3 : segments * 3 + 1;
            if (segments < 1 || points.Count != expected)
                throw new FormatException($"{points.Count} points do not make whole segments");
            if (points.TrueForAll(p => p == points[0]))
                throw new FormatException("all its points are the same, so it has no length");
            var angles = document["perAnchorNormalsAngle"] is JArray a ? a.Select(x => Finite(x.Value<float>())).ToList() : new List<float>();
            int anchors = isClosed ? points.Count / 3 : (points.Count + 2) / 3;
            while (angles.Count < anchors)
                angles.Add(0f);
            var bezier = new BezierPath(new[] { points[0], points[^1] })
            {
                points = points,
                isClosed = isClosed,
                space = (PathSpace)Math.Clamp(document.Value<int?>("space") ?? 0, 0, 2),
                controlMode = (BezierPath.ControlMode)Math.Clamp(document.Value<int?>("controlMode") ?? 3, 0, 3),
                autoControlLength = Finite(document.Value<float?>("autoControlLength") ?? 0.3f),
                perAnchorNormalsAngle = angles,
                globalNormalsAngle = Finite(document.Value<float?>("globalNormalsAngle") ?? 0f),
                flipNormals = document.Value<bool?>("flipNormals") ?? false,
                boundsUpToDate = false,
            };
            // A path the game could not split must be refused here, once, rather than fail later where a road is laid.
            VertexPathUtility.PathSplitData split = VertexPathUtility.SplitBezierPathByAngleError(bezier, MAX_AngleError, MIN_VertexDst, VertexPath.accuracy);
            if (!(split.cumulativeLength[^1] > 0f))
                throw new FormatException("it has no length");
            return new VertexPathSerialisable(name, bezier);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or NullReferenceException or ArgumentException or OverflowException)
        {
            log.Error($"Stored path '{name}' is not readable: {e.Message}");
            return null;
        }
    }

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static Vector3 ReadPoint(JToken token)
    {
        var xyz = (JArray)token;
        if (xyz.Count != 3)
            throw new FormatException("a point needs three coordinates");
        var point = new Vector3(Finite(xyz[0].Value<float>()), Finite(xyz[1].Value<float>()), Finite(xyz[2].Value<float>()));
        if (MathF.Abs(point.X) > MaxCoordinate || MathF.Abs(point.Y) > MaxCoordinate || MathF.Abs(point.Z) > MaxCoordinate)
            throw new FormatException($"a point lies beyond {MaxCoordinate.ToString(CultureInfo.InvariantCulture)} units");
        return point;
    }

    private static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new FormatException(value.ToString(CultureInfo.InvariantCulture) + " is not a finite number");
}
