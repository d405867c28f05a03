using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>Turns its object while the pointer is dragged: sideways drags yaw it, vertical drags pitch it.</summary>
public sealed class DragSpinner : Behaviour
{
    private readonly Action<PointerEvent> _onDragged;

    public DragSpinner() => _onDragged = OnDragged;

    public float DegreesPerPixel { get; set; } = 0.5f;

    protected override void OnEnable() => Runtime.Input.Dragged += _onDragged;

    protected override void OnDisable() => Runtime.Input.Dragged -= _onDragged;

    private void OnDragged(PointerEvent e)
    {
        // The camera looks along +z, so a rightward drag turns the facing side right (negative yaw)
        // and an upward drag turns it up (positive pitch).
        Vector3 turn = new(e.Delta.Y * DegreesPerPixel, -e.Delta.X * DegreesPerPixel, 0f);
        Transform.Rotate(turn, Space.World);
    }
}
