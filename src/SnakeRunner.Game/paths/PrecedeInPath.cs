using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Marks an object as one that goes ahead on the path; it carries no data or behaviour of its own.</summary>
[DesignerOnly]
public sealed class PrecedeInPath : Behaviour
{
}
