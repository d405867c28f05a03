namespace SnakeRunner.Engine;

/// <summary>A motor that can shake in the player's hands: a gamepad's rumble, given by the host that found one.</summary>
public interface IRumbleMotor
{
    /// <summary>What the motor is, for the log: the gamepad's name.</summary>
    string Name { get; }

    /// <summary>Shakes for <paramref name="milliseconds"/>; a new request replaces one still running.</summary>
    void Rumble(int milliseconds);
}
