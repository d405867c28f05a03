using System.Collections;
using SnakeRunner.Engine;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game;

/// <summary>
/// The screens controller: shows level, next level, score and progress on the play layer, and runs
/// the back-to-play, replay and next-level transitions behind a flash tinted with the coming road colour.
/// </summary>
public class GameUi : Behaviour
{
    public UiLose? uiLose;
    public UiPlay? uiPlay;
    public UiWin? uiWin;
    public ClipPlayer? _animationBlackFlashT;
    private bool _update;
    private int _level;
    private int _diamondCount;
    private int _stickmanCount;
    private float _progressionLevel;

    /// <summary>Seconds the screen stays guarded after the switch, so a second press cannot start another.</summary>
    public const float SettleSeconds = 1f;

    /// <summary>True while a transition runs; new requests are swallowed.</summary>
    public bool InTransition => _update;

    /// <summary>The win or lose layer while one shows, or none.</summary>
    public UiBaseLayer? ShownEndScreen =>
        uiWin is { SceneObject.ActiveInHierarchy: true } win ? win
        : uiLose is { SceneObject.ActiveInHierarchy: true } lose ? lose : null;

    /// <summary>The button of an end screen that moves on: its last, as the win panel's "Next level" follows its "Replay"; the lose panel has only "Replay".</summary>
    public static UiButton? MoveOnButton(UiBaseLayer endScreen) => endScreen.GetComponentsInChildren<UiButton>().LastOrDefault();

    public int level
    {
        get => _level;
        set
        {
            _level = value;
            SetText(uiPlay?.txt_currentLevelText, value);
            SetText(uiPlay?.txt_nextLevelText, value + 1);
        }
    }

    public int diamondCount
    {
        get => _diamondCount;
        set
        {
            _diamondCount = value;
            SetText(uiPlay?.txt_diamondCount, value);
        }
    }

    public int stickmanCount
    {
        get => _stickmanCount;
        set
        {
            _stickmanCount = value;
            SetText(uiPlay?.txt_stickmanCount, value);
        }
    }

    public float progressionLevel
    {
        get => _progressionLevel;
        set
        {
            _progressionLevel = value;
            if (uiPlay?.progressionLevel is { } bar)
                bar.value = value;
        }
    }

    protected override void Start() => Init();

    public void Init()
    {
        uiPlay?.OpenUi();
        uiWin?.CloseUi();
    }

    public void ShowLose() => uiLose?.SceneObject.SetActive(true);

    public void ShowScore() => uiWin?.OpenUi();

    public void ShowPlay() => uiPlay?.CloseUi();

    public void Vibration()
    {
        if (GameManager.Of(Runtime) is { } game)
            game.IsVibration = !game.IsVibration;
    }

    public void ShowMenu() => StartRoutine(Transition(Switch.BackToPlay));

    public void ReplayGame() => StartRoutine(Transition(Switch.Replay));

    public void NextGameLevel() => StartRoutine(Transition(Switch.NextLevel));

    private IEnumerator Transition(Switch kind)
    {
        if (_update)
            yield break;
        _update = true;
        yield return new WaitForSeconds(Flash(includeInactive: kind != Switch.BackToPlay) / 2f);
        // The level number moves on first: the new layout plays the band of the level it lays out.
        if (kind == Switch.NextLevel)
            GameManager.Of(Runtime)?.NextLevel();
        else if (kind == Switch.Replay && uiWin is { SceneObject.ActiveSelf: true })
            GameManager.Of(Runtime)?.ForgetWin();
        if (kind != Switch.BackToPlay)
            GameManager.Of(Runtime)?.levelFlow?.Relead();
        uiPlay?.OpenUi();
        uiLose?.CloseUi();
        uiWin?.CloseUi();
        yield return new WaitForSeconds(SettleSeconds);
        _update = false;
    }

    /// <summary>Tints the flash with the coming level's road colour (black for a player who turned flashes off) and plays it; returns its length.</summary>
    private float Flash(bool includeInactive)
    {
        if (_animationBlackFlashT is null)
            return 0f;
        if (_animationBlackFlashT.GetComponentInChildren<UiImage>(includeInactive) is { } image && GameManager.Of(Runtime)?.stageColor is { } stage)
        {
            Color road = stage.PathRoadColor();
            // Without flashes the switch still hides behind the cover, but it fades in black.
            image.Color = Runtime.Motion.Flashes ? road : Color.Black;
        }
        _animationBlackFlashT.Play();
        return _animationBlackFlashT.DefaultClip?.Length ?? 0f;
    }

    private static void SetText(TextLabel? label, int value)
    {
        if (label is not null)
            label.Text = NumberText.Of(value);
    }

    private enum Switch
    {
        BackToPlay,
        Replay,
        NextLevel,
    }
}
