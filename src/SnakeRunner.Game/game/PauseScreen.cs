using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The "Paused" overlay: shown whenever the game controller is paused (Esc, the gamepad's Start, or
/// the window going to the background), over everything but the sound and vibration toggles. Its
/// cover takes every press while it shows, so the crowd cannot be steered; a click on it resumes.
/// </summary>
public sealed class PauseScreen : Behaviour
{
    public SceneObject? cover;

    protected override void LateUpdate()
    {
        bool paused = GameManager.Of(Runtime) is { gamePause: true };
        if (cover is not null && cover.ActiveSelf != paused)
            cover.SetActive(paused);
    }
}

/// <summary>The overlay's full-screen cover: a press on it resumes the game.</summary>
public sealed class PauseCover : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e)
    {
        if (GameManager.Of(Runtime) is { gamePause: true } game)
            game.SetPause(false);
    }
}
