using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Scenes;

/// <summary>Sways the leader across the road and back, so an earlier crowd shows how it follows without anyone steering.</summary>
public sealed class SideWeave : Behaviour
{
    public float sideLimit = 1.5f;

    /// <summary>Seconds for one sway to the left and back from the right.</summary>
    public float period = 4f;

    private float _time;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Vector3 local = Transform.LocalPosition;
        float x = 0.8f * sideLimit * MathF.Sin(_time * 2f * MathF.PI / period);
        Transform.LocalPosition = new Vector3(x, local.Y, local.Z);
    }
}
