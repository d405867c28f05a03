using System.Collections;
using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game.Cameras;

/// <summary>
/// Switches the game camera between the main framing (running) and the jump framing (flights) and
/// fades the flying particle effect in during flights and out on landing. The level path manager
/// calls only the four overridable operations; the scene supplies one of the two blending variants.
/// </summary>
public abstract class CameraTransaction : Behaviour
{
    /// <summary>Particles the flying effect shows at full strength.</summary>
    private const float FullParticles = 1000f;

    private Routine? _flyIn;
    private Routine? _flyOut;

    public Camera? cameraTransaction;
    public Transform? cameraF;
    public Transform? mainPTransform;
    public Transform? jumpPTransform;
    public float durationMain = 1f;
    public float durationJump = 1f;
    public ParticleEffect? _particlesFly;

    /// <summary>Blends to the main framing and fades the flying effect out.</summary>
    public virtual void ActiveCameraMain()
    {
        if (_particlesFly is null)
            return;
        if (_particlesFly.SceneObject.ActiveSelf)
        {
            StopFlySequences();
            _flyOut = StartRoutine(FlyOut(1000f));
        }
        else
        {
            _particlesFly.MaxParticles = 0;
            _particlesFly.SceneObject.SetActive(false);
        }
    }

    /// <summary>Blends to the jump framing and fades the flying effect in.</summary>
    public virtual void ActiveCameraJumpPath()
    {
        if (_particlesFly is null)
            return;
        StopFlySequences();
        _flyIn = StartRoutine(FlyIn(100f));
    }

    /// <summary>Places the rig for a new level at <paramref name="position"/>.</summary>
    public virtual void InitAtP(Vector3 position)
    {
        if (cameraF is not null)
        {
            cameraF.Position = position;
            cameraF.EulerAngles = new Vector3(0f, 90f, 0f);
        }
        if (cameraTransaction is not null && mainPTransform is not null)
            cameraTransaction.Transform.SetPositionAndRotation(mainPTransform.Position, mainPTransform.Rotation);
    }

    /// <summary>The component to use after a level reload.</summary>
    public virtual CameraTransaction Reload() => this;

    public bool IsFlyingIn => _flyIn is { IsRunning: true };

    public bool IsFlyingOut => _flyOut is { IsRunning: true };

    private void StopFlySequences()
    {
        StopRoutine(_flyIn);
        StopRoutine(_flyOut);
        _flyIn = _flyOut = null;
    }

    private IEnumerator FlyIn(float rate)
    {
        ParticleEffect effect = _particlesFly!;
        effect.SceneObject.SetActive(true);
        effect.Play();
        float c = effect.MaxParticles;
        while (c < FullParticles)
        {
            c += rate * Time.DeltaTime;
            effect.MaxParticles = (int)c;
            yield return null;
        }
        effect.MaxParticles = (int)FullParticles;
        yield return null;
    }

    private IEnumerator FlyOut(float rate)
    {
        ParticleEffect effect = _particlesFly!;
        float c = effect.MaxParticles;
        while (c > 0f)
        {
            c -= rate * Time.DeltaTime;
            effect.MaxParticles = (int)c;
            yield return null;
        }
        effect.MaxParticles = 0;
        yield return null;
        effect.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Moves a weight from where it is to <paramref name="target"/> over <paramref name="duration"/>
    /// seconds of game time; it does not stop a blend already running, so the later one to end decides.
    /// </summary>
    protected IEnumerator Blend(Func<float> read, Action<float> write, float target, float duration)
    {
        float w0 = read();
        float e = 0f;
        while (e < duration)
        {
            e += Time.DeltaTime;
            write(w0 + (target - w0) * MathF.Min(e / duration, 1f));
            yield return null;
        }
        if (!(duration > 0f))
            write(target);
    }
}
