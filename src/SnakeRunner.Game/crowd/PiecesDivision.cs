using SnakeRunner.Engine;

namespace SnakeRunner.Game.Crowds;

/// <summary>The parts of a broken wall: they fly ahead with the crowd and scatter to the right.</summary>
public sealed class PiecesDivision : Behaviour
{
    private const float MaxScatter = 5f;

    public Transform[] groups = Array.Empty<Transform>();

    protected override void Start()
    {
        CrowdRealSnake? crowd = Runtime.Services.Get<CrowdRealSnake>();
        if (crowd is null)
            return;
        Transform leader = crowd.stickmanLeader;
        float speed = crowd.pathFollower.speed;
        foreach (Transform group in groups)
        {
            if (group.SceneObject.GetComponent<Rigidbody>() is { } body)
                body.Velocity = leader.Forward * speed + leader.Right * Random.Range(0f, MaxScatter);
        }
    }
}
