namespace SnakeRunner.Engine;

/// <summary>
/// The physics stage of the frame: it advances the simulation by the frame's game time and
/// dispatches the contact-begin and trigger-enter calls it finds.
/// </summary>
public interface IPhysicsStep
{
    void Step(float deltaTime);
}
