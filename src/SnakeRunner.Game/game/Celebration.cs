using System.Globalization;
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Crowds;
using SnakeRunner.Game.Paths;

namespace SnakeRunner.Game;

/// <summary>
/// A short cheer when the crowd breaks through a row of the finale (a burst of gold sparks and the
/// row's multiplier rising from it, "X4!") and when it reaches the end platform (a burst over the
/// crowd): the player sees that what they did counted.
/// </summary>
public sealed class Celebration : Behaviour
{
    /// <summary>How long the burst emits; its sparks then fade out by age.</summary>
    private const float BurstSeconds = 0.25f;

    public CrowdRealSnake? crowd;
    public PathsVertexManager? manager;
    public ParticleEffect? burst;
    public TextLabel? label;

    /// <summary>Seconds the cheer's text shows, rising.</summary>
    public float seconds = 1.2f;
    public float riseSpeed = 1.5f;

    private static readonly string?[] CheerTexts = new string?[256];

    private Action<WallObstacle>? _brokenHandler;
    private Action? _platformHandler;
    private CrowdRealSnake? _crowdListened;
    private PathsVertexManager? _managerListened;
    private float _burstLeft;
    private float _age = float.PositiveInfinity;
    private Vector3 _from;

    /// <summary>How many cheers were given, for the tests and the curious.</summary>
    public int Cheers { get; private set; }

    /// <summary>Bursts at <paramref name="at"/>, with <paramref name="text"/> rising from it when given.</summary>
    public void Cheer(Vector3 at, string? text)
    {
        Cheers++;
        if (burst is not null)
        {
            burst.Transform.Position = at;
            burst.Play();
            _burstLeft = BurstSeconds;
        }
        if (label is null || text is null)
            return;
        _from = at;
        _age = 0f;
        label.Text = text;
        label.Color = label.Color.WithAlpha(1f);
        label.Transform.Position = at;
        label.Enabled = true;
    }

    protected override void Start()
    {
        if (label is not null)
            label.Enabled = false;
        if ((_crowdListened = crowd) is { } c)
            c.wallBroken += _brokenHandler ??= WallBroken;
        if ((_managerListened = manager) is { } m)
            m.lastPathDone += _platformHandler ??= Platform;
    }

    protected override void OnDestroy()
    {
        if (_crowdListened is { } c)
            c.wallBroken -= _brokenHandler;
        if (_managerListened is { } m)
            m.lastPathDone -= _platformHandler;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (_burstLeft > 0f && (_burstLeft -= dt) <= 0f)
            burst?.Stop();
        if (label is null || !label.Enabled)
            return;
        _age += dt;
        if (_age >= seconds)
        {
            label.Enabled = false;
            return;
        }
        label.Transform.Position = _from + Vector3.UnitY * (riseSpeed * _age);
        label.Color = label.Color.WithAlpha(1f - Mathf.Clamp01((_age - seconds * 0.6f) / (seconds * 0.4f)));
    }

    /// <summary>A wall of a finale row broke: the crowd is through that row and has earned its multiplier.</summary>
    private void WallBroken(WallObstacle wall)
    {
        if (wall.GetComponentInParent<WallObstacleX3>() is not { } row)
            return;
        Cheer(wall.Transform.Position + Vector3.UnitY * 3f, Cheered(row.MultupleScore));
    }

    /// <summary>A row's cheer, "X4!", made once for each multiplier, so a cheer in play builds no string.</summary>
    private static string Cheered(int multiplier)
    {
        string Text() => "X" + multiplier.ToString(CultureInfo.InvariantCulture) + "!";
        return (uint)multiplier < CheerTexts.Length ? CheerTexts[multiplier] ??= Text() : Text();
    }

    private void Platform()
    {
        Vector3 at = crowd is { crowdMembers.Count: > 0 } c ? c.crowdMembers[0].Transform.Position : manager?.endPlatform?.Transform.Position ?? Vector3.Zero;
        Cheer(at + Vector3.UnitY * 3f, null);
    }
}
