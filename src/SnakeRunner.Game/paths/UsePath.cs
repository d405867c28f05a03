using SnakeRunner.Engine;

namespace SnakeRunner.Game.Paths;

/// <summary>Base of every component that works on a path.</summary>
public abstract class UsePath : Behaviour
{
    public Path? pathV;
}
