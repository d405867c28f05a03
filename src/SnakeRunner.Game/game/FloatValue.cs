using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>Any component that shows a float, such as a progress bar.</summary>
public abstract class FloatValue : Behaviour
{
    public abstract float value { get; set; }
}
