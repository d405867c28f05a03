namespace SnakeRunner.Engine;

/// <summary>
/// The player's reduced-motion choices: whether the camera shakes and whether things flash. What is
/// switched off still runs its course unseen, so the game itself plays out the same.
/// </summary>
public sealed class MotionComfort
{
    public bool CameraShake { get; set; } = true;

    public bool Flashes { get; set; } = true;
}
