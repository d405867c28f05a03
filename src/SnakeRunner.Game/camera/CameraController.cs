using SnakeRunner.Engine;

namespace SnakeRunner.Game.Cameras;

/// <summary>Eases its object towards one of the designer's viewpoints; zooming switches between the first two.</summary>
[DesignerOnly]
public sealed class CameraController : Behaviour
{
    public Transform[] view = Array.Empty<Transform>();
    public float transitionSpeed;
    public Transform? currentView;

    protected override void Start() => currentView = view.Length > 0 ? view[0] : null;

    public void ZoomIn() => currentView = view[1];

    public void ZoomOut() => currentView = view[0];

    protected override void LateUpdate()
    {
        if (currentView is not null)
            Transform.Position = VectorMath.Lerp(Transform.Position, currentView.Position, Time.DeltaTime * transitionSpeed);
    }
}
