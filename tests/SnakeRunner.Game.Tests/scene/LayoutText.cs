/*
 * Turns a laid-out level into text that can be compared from run to run. Of finds the level's
 * PathsVertexManager, walks its extras lines and then the scatterers under each road, and hands
 * each object to Object, which adds one line to the shared builder.
 */
using System.Globalization;
using System.Text;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game.Tests.Scenes;

/// <summary>A level's layout as text: every extras line with its objects' positions, wall numbers and row multipliers, then every road's strewn blocks.</summary>
internal static class LayoutText
{
    /// <summary>
    /// Needs a runtime whose manager has its extras manager and road holders in place. Order
    /// follows the level's own lists, so a changed order shows up as a difference too.
    /// </summary>
    public static string Of(Runtime runtime)
    {
        var text = new StringBuilder();
        PathsVertexManager manager = runtime.FindObjectOfType<PathsVertexManager>()!;
        foreach (PathAddExtra line in manager.pathExtraManager!.pathExtra)
        {
            text.Append(line.typeExtra).Append(' ').Append(line.countGeneratorObjects).Append('\n');
            foreach (SceneObject? o in line.extraCreated)
                Object(text, o);
        }
        foreach (PathsVertexFollowed entry in manager.listPaths)
        {
            foreach (RandomObjectInPath scatter in entry.pathVertex!.GetComponentsInChildren<RandomObjectInPath>(true))
            {
                text.Append("strewn ").Append(scatter.allObjects.Count).Append('\n');
                foreach (SceneObject o in scatter.allObjects)
                    Object(text, o);
            }
        }
        return text.ToString();
    }

    private static void Object(StringBuilder text, SceneObject? o)
    {
        // An empty slot still takes a line, so the objects after it keep their places in the text.
        if (o is null)
        {
            text.Append("-\n");
            return;
        }
        System.Numerics.Vector3 p = o.Transform.Position;
        // Three decimals in the invariant culture keep positions alike on every machine. A triple
        // row reads like "30.000 0.000 0.000 7 12 3 x2".
        text.Append(string.Create(CultureInfo.InvariantCulture, $"{p.X:F3} {p.Y:F3} {p.Z:F3}"));
        foreach (WallObstacle wall in o.GetComponentsInChildren<WallObstacle>(true))
            text.Append(' ').Append(wall.num);
        if (o.GetComponent<WallObstacleX3>() is { } row)
            text.Append(" x").Append(row.MultupleScore);
        text.Append('\n');
    }
}
