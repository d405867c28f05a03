using SnakeRunner.Engine;

namespace SnakeRunner.Game.Crowds;

/// <summary>The falling body that replaces a member when the crowd collapses: thrown backwards and to either side.</summary>
public sealed class RagdollForce : Behaviour
{
    private const float SideThrow = 10f;

    public Material? material;

    protected override void Awake()
    {
        CrowdRealSnake? crowd = Runtime.Services.Get<CrowdRealSnake>();
        if (crowd is null || GetComponentInChildren<Rigidbody>(true) is not { } body)
            return;
        Transform leader = crowd.stickmanLeader;
        float spread = crowd.socialDistance;
        body.Velocity = -leader.Forward * crowd.pathFollower.speed + leader.Right * (Random.Range(-spread, spread) * SideThrow);
    }

    protected override void Start()
    {
        if (material is not null && GetComponentInChildren<Renderer>(true) is { } renderer)
            renderer.Material = material;
    }
}
