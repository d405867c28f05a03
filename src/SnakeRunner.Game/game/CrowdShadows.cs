using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Crowds;

namespace SnakeRunner.Game;

/// <summary>
/// A blob shadow under every member of the crowd. The shadows are a fixed set kept beside the
/// crowd rather than parts of the members, so a member stays exactly its figure; each frame the
/// first ones are put under the members and the rest are hidden.
/// </summary>
public sealed class CrowdShadows : Behaviour
{
    public CrowdRealSnake? crowd;
    public int capacity = 96;

    private Transform[] _shadows = [];
    private Renderer[] _renderers = [];

    protected override void Awake()
    {
        _shadows = new Transform[capacity];
        _renderers = new Renderer[capacity];
        for (int i = 0; i < capacity; i++)
        {
            SceneObject holder = SceneObject.CreateChild($"Member Shadow {i}");
            SceneObject shadow = BlobShadow.Add(holder.Transform, 0.9f, 0.7f);
            _shadows[i] = holder.Transform;
            _renderers[i] = shadow.GetComponent<Renderer>()!;
            _renderers[i].Enabled = false;
        }
    }

    protected override void LateUpdate()
    {
        int shown = crowd is null ? 0 : Math.Min(crowd.crowdMembers.Count, _shadows.Length);
        for (int i = 0; i < shown; i++)
        {
            Transform member = crowd!.crowdMembers[i].Transform;
            _shadows[i].SetPositionAndRotation(member.Position, member.Rotation);
            _shadows[i].LocalScale = member.LocalScale;
            _renderers[i].Enabled = true;
        }
        for (int i = shown; i < _renderers.Length; i++)
            _renderers[i].Enabled = false;
    }
}
