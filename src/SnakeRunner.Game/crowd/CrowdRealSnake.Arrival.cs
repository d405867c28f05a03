using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;

namespace SnakeRunner.Game.Crowds;

/// <summary>The arrival on the end platform: the crowd gathers in rings around the head and dances.</summary>
public sealed partial class CrowdRealSnake
{
    private readonly List<Vector3> _flockPositions = new();
    private readonly List<Vector3> _arrivalPositions = new();
    private Routine? _arrangeRoutine;

    public void ArrivalPose()
    {
        StopRoutine(followLeaderRoutine);
        followLeaderRoutine = null;
        ChangeAnimation(AnimationNames.Dance, false, true, false);
        StopRoutine(_arrangeRoutine);
        _arrangeRoutine = StartRoutine(Arrange());
    }

    /// <summary>
    /// The ring places around the head, inner ring first: ring j holds 6j places, as many rings as
    /// the crowd needs. Returns the first N of them, one per member (the head itself stands in the centre).
    /// </summary>
    internal void SetFlockPositions(out List<Vector3> arrivalPositions)
    {
        int n = crowdMembers.Count;
        Vector3 c = n > 0 ? crowdMembers[0].Transform.Position : stickmanLeader.Position;
        _flockPositions.Clear();
        int rings = 1;
        while (3 * rings * (rings + 1) < n)
            rings++;
        for (int j = 1; j <= rings; j++)
        {
            for (int k = 0; k < 6 * j; k++)
            {
                float a = k * MathF.PI / (3f * j);
                _flockPositions.Add(new Vector3(c.X + flockRadius * j * MathF.Cos(a), c.Y, c.Z + flockRadius * j * MathF.Sin(a)));
            }
        }
        SetFollowersPositions(_flockPositions, out arrivalPositions);
    }

    internal void SetFollowersPositions(List<Vector3> flockPositions, out List<Vector3> arrivalPositions)
    {
        _arrivalPositions.Clear();
        int n = Math.Min(crowdMembers.Count, flockPositions.Count);
        for (int i = 0; i < n; i++)
            _arrivalPositions.Add(flockPositions[i]);
        arrivalPositions = _arrivalPositions;
    }

    /// <summary>Walks the members onto their ring places, then holds them there while the leader still moves.</summary>
    private IEnumerator Arrange()
    {
        bool moving = true;
        while (moving)
        {
            moving = false;
            List<Vector3> places = HeadOnLeaderAndRings();
            float step = 2f * pathFollower.speed * Time.DeltaTime;
            for (int k = 1; k < crowdMembers.Count; k++)
            {
                Transform member = crowdMembers[k].Transform;
                Vector3 target = places[k - 1];
                Vector3 offset = target - member.Position;
                float distance = offset.Length();
                if (step > 0f && distance > step)
                {
                    member.Position += offset / distance * step;
                    moving = true;
                }
                else
                {
                    member.Position = target;
                }
            }
            yield return null;
        }
        while (pathFollower.move)
        {
            List<Vector3> places = HeadOnLeaderAndRings();
            for (int k = 1; k < crowdMembers.Count; k++)
                crowdMembers[k].Transform.Position = places[k - 1];
            yield return null;
        }
    }

    private List<Vector3> HeadOnLeaderAndRings()
    {
        if (crowdMembers.Count > 0)
            crowdMembers[0].Transform.Position = stickmanLeader.Position;
        SetFlockPositions(out List<Vector3> places);
        return places;
    }
}
