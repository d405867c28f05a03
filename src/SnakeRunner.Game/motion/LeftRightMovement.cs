using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Motion;

/// <summary>Sways an object between two offsets around where it stood when it was enabled.</summary>
[DesignerOnly]
public sealed class LeftRightMovement : Behaviour
{
    public TweenFunction TweenFunction = TweenFunction.CubicInOut;
    public float duration;
    public Vector3 leftP;
    public Vector3 rightP;

    private Vector3 _startPosition;
    private Func<float, float> _scaleFunctions = Ease.Linear;
    private bool _inLeft;
    private float _currentTime;
    private float _currentProgress;

    protected override void OnEnable()
    {
        _scaleFunctions = TweenFunctions.Resolve(TweenFunction);
        _startPosition = Transform.Position;
    }

    protected override void Update()
    {
        _currentTime += Time.DeltaTime;
        // The raw ratio may pass 1 on a leg's last frame; the curve takes it as it is.
        _currentProgress = _scaleFunctions(_currentTime / duration);
        Vector3 offset = _inLeft
            ? VectorMath.LerpUnclamped(rightP, leftP, _currentProgress)
            : VectorMath.LerpUnclamped(leftP, rightP, _currentProgress);
        Transform.Position = _startPosition + offset;
        if (_currentTime > duration)
        {
            _currentTime = 0f;
            _inLeft = !_inLeft;
        }
    }

    /// <summary>Restarts the leg and turns back.</summary>
    public void Switch()
    {
        _currentTime = 0f;
        _inLeft = !_inLeft;
    }

    /// <summary>Re-anchors at the current position, turns back and starts at a random point of the leg.</summary>
    public void Reset()
    {
        _startPosition = Transform.Position;
        _inLeft = !_inLeft;
        _currentTime = Random.Range(0f, 1f);
    }
}
