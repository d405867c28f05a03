using System.Numerics;
using SnakeRunner.Engine;

namespace SnakeRunner.Game;

/// <summary>
/// The one line that tells a new player, on the game's first start, that gameplay data is shared,
/// with the switch in it: a click on the line turns sharing off or on again. It shows until the
/// first run starts and never again.
/// </summary>
public sealed class SharingNotice : Behaviour
{
    /// <summary>The preference that remembers the notice was shown.</summary>
    public const string ShownKey = "sharingNotice";

    public const string Text = "Gameplay data is shared to improve the game";

    /// <summary>The start hint: the notice shows while it does.</summary>
    public SceneObject? hint;

    private SceneObject? _line;
    private TextLabel? _label;

    public bool IsShown => _line is { ActiveSelf: true };

    public string Line => _label?.Text ?? "";

    protected override void Start()
    {
        if (Runtime.Prefs.HasKey(ShownKey) || GameSettings.Of(Runtime) is not { } settings)
            return;
        Runtime.Prefs.SetInt(ShownKey, 1);
        Runtime.Prefs.Save();
        _line = SceneObject.CreateChild("Sharing Notice");
        _line.AddComponent(new UiRect { Rect = new Rect(14, 140, 512, 36) });
        _line.AddComponent(new UiImage { Color = new Color(0.02f, 0.03f, 0.08f, 0.6f) });
        _line.AddComponent(new UiButton()).OnClick.Add(Toggle);
        _label = _line.CreateChild("Text").AddComponent(new TextLabel
        {
            ScreenPosition = new Vector2(270, 158),
            FontSize = 18f,
            Color = Color.White,
            Alignment = TextAlignment.Center,
        });
        ShowState(settings.ShareGameplayData);
    }

    protected override void LateUpdate()
    {
        if (!IsShown || hint is { ActiveSelf: true })
            return;
        // The run has started: the notice has done its work for good.
        _line!.SetActive(false);
    }

    private void Toggle()
    {
        if (GameSettings.Of(Runtime) is not { } settings)
            return;
        settings.ShareGameplayData = !settings.ShareGameplayData;
        ShowState(settings.ShareGameplayData);
    }

    private void ShowState(bool sharing) => _label!.Text = $"{Text} · Share: {(sharing ? "On" : "Off")}";
}
