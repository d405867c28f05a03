using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// On the first level, a hand sweeps left and right over the road until the player first steers:
/// a new player sees at once that the crowd is steered by dragging, not by tapping.
/// </summary>
public sealed class DragHand : Behaviour
{
    public LateralMovement? steering;

    /// <summary>The hand's picture, a screen rectangle on the reference canvas whose x the sweep moves.</summary>
    public UiRect? hand;

    /// <summary>The middle of the sweep on the reference canvas, and how far it goes either side.</summary>
    public float centreX = 270f;
    public float reach = 110f;

    /// <summary>Seconds of one sweep there and back.</summary>
    public float period = 1.6f;

    private float _t;

    /// <summary>Whether the hand shows now: on level 1, while it is played, until the first steer.</summary>
    public bool Showing => hand is { SceneObject.ActiveSelf: true };

    protected override void LateUpdate()
    {
        if (hand is null)
            return;
        bool show = steering is { HasSteered: false }
            && GameManager.Of(Runtime) is { Level: 1, LevelEnded: false, gamePause: false };
        if (hand.SceneObject.ActiveSelf != show)
            hand.SceneObject.SetActive(show);
        if (!show)
            return;
        _t += Time.DeltaTime;
        // The hand eases at both ends of its sweep, as a finger does.
        float x = centreX + reach * MathF.Sin(_t * 2f * MathF.PI / period);
        Rect r = hand.Rect;
        hand.Rect = r with { X = x - r.Width * 0.5f };
    }
}
