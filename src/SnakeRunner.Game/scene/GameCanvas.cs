/*
 * Builds the whole screen tree once, in the constructor, and then only hands out references
 * through get-only properties, which the scene passes to the crowd, the controller and the level
 * flow. The small static helpers each create a child object with its components and return the
 * part that callers must wire. Construction order carries meaning: later children of the canvas
 * lie above earlier ones, and click handlers can be added only once the component they call
 * exists. After construction the one piece of behaviour kept here is the flash, which its clip
 * drives through ShowFlash.
 */
using System.Numerics;
using SnakeRunner.Engine;
using SnakeRunner.Game.Content;
using SnakeRunner.Game.Ui;

namespace SnakeRunner.Game.Scenes;

/// <summary>
/// The game's screens on the 540 x 960 reference canvas: the steering surface under everything,
/// the play layer, the win and lose layers with their buttons, and the flash that covers a switch.
/// </summary>
internal sealed class GameCanvas
{
    /// <summary>
    /// Translucent, and shared by the win, lose and pause panels and the toggle tiles, so a change
    /// shows on all of them.
    /// </summary>
    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.78f);
    /// <summary>
    /// Also fills the progress bar, not just the buttons.
    /// </summary>
    private static readonly Color ButtonColour = new(0.98f, 0.72f, 0.18f);
    private static readonly Color Ink = new(0.12f, 0.12f, 0.16f);
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);

    public GameCanvas(Runtime runtime, Transform leader)
    {
        SceneObject canvas = runtime.CreateObject("Canvas");
        SceneObject steer = canvas.CreateChild("Steering");
        steer.AddComponent(new UiRect { FullScreen = true });
        // The hint it refers to belongs to the play layer, which does not exist yet, so
        // slideToPlay is assigned further down.
        Steering = steer.AddComponent(new LateralMovement { character = leader });

        SceneObject play = canvas.CreateChild("Play");
        SlideToPlay = play.CreateChild("Slide To Play");
        Label(SlideToPlay, "Hint", "Slide to play", new Vector2(270, 720), 40f, Color.White);
        BarUI progress = Bar(play, new Rect(150, 46, 240, 18));
        // The labels and the bar are created while the initializer runs, so UiPlay already holds
        // them when it is attached. Their texts are only starting values.
        Play = play.AddComponent(new UiPlay
        {
            txt_currentLevelText = Label(play, "Level", "1", new Vector2(115, 55), 34f, Color.White),
            txt_nextLevelText = Label(play, "Next Level", "2", new Vector2(425, 55), 34f, Color.White),
            txt_diamondCount = Label(play, "Score", "0", new Vector2(270, 110), 44f, Color.White),
            progressionLevel = progress,
            slideToPlay = SlideToPlay,
        });
        Steering.slideToPlay = SlideToPlay;

        // Above the lose panel that follows it, so the two never cover each other's text.
        SceneObject block = canvas.CreateChild("Block Panel");
        // Covers y 130 to 240, which leaves 30 units before the win and lose panels begin at 270.
        Image(block, new Rect(0, 130, 540, 110), new Color(0.7f, 0.1f, 0.1f, 0.6f));
        Label(block, "Text", "Crash!", new Vector2(270, 185), 56f, Color.White);
        block.SetActive(false);
        BlockPanel = block;

        SceneObject win = canvas.CreateChild("Win");
        // Spans x 40 to 500 and y 270 to 690; the two buttons, at x 60 to 260 and 280 to 480 and
        // ending at y 660, must stay inside it.
        Image(win, new Rect(40, 270, 460, 420), Panel);
        Win = win.AddComponent(new UiWin());
        win.AddComponent(new WinPanel
        {
            title = Label(win, "Title", WinPanel.Arrived, new Vector2(270, 315), 38f, Color.White),
            detail = Label(win, "Detail", "", new Vector2(270, 362), 28f, Color.White),
            multiplier = Label(win, "Multiplier", "×1", new Vector2(270, 435), 120f, Gold),
            sum = Label(win, "Sum", "", new Vector2(270, 515), 36f, Color.White),
        });
        // Replay first: a crowd used up early may well want another go before moving on.
        WinReplayButton = Button(win, "Replay", "Replay", new Rect(60, 570, 200, 90), 36f);
        NextLevelButton = Button(win, "Next Level", "Next level", new Rect(280, 570, 200, 90), 36f);

        SceneObject lose = canvas.CreateChild("Lose");
        Image(lose, new Rect(40, 270, 460, 420), Panel);
        Label(lose, "Title", "Crowd lost", new Vector2(270, 340), 46f, Color.White);
        Label(lose, "Reason", "A block broke the crowd", new Vector2(270, 430), 30f, Color.White);
        lose.AddComponent(new LosePanel { progress = Label(lose, "Progress", "", new Vector2(270, 485), 28f, Color.White) });
        ReplayButton = Button(lose, "Replay", "Replay", new Rect(120, 570, 300, 90));
        Lose = lose.AddComponent(new UiLose());

        SceneObject flash = canvas.CreateChild("Flash");
        // The player sits on the parent and not on the cover, because ShowFlash switches the cover
        // off whenever it is fully transparent.
        Flash = flash.AddComponent(new ClipPlayer());
        SceneObject cover = flash.CreateChild("Cover");
        cover.AddComponent(new UiRect { FullScreen = true });
        UiImage coverImage = cover.AddComponent(new UiImage { Color = Color.Black.WithAlpha(0f) });
        cover.SetActive(false);
        // The 0.6 appears twice, as the clip's length and as the length ShowFlash scales by;
        // change both together, or the peak moves away from the middle of the clip.
        Flash.AddClip(new AnimationClip(AnimationNames.Flash, 0.6f, (_, t) => ShowFlash(cover, coverImage, t, 0.6f)));

        SceneObject pause = canvas.CreateChild("Pause");
        SceneObject pauseCover = pause.CreateChild("Cover");
        pauseCover.AddComponent(new UiRect { FullScreen = true });
        pauseCover.AddComponent(new UiImage { Color = new Color(0.02f, 0.03f, 0.08f, 0.6f) });
        pauseCover.AddComponent(new PauseCover());
        Image(pauseCover, new Rect(60, 340, 420, 330), Panel);
        Label(pauseCover, "Title", "Paused", new Vector2(270, 410), 64f, Color.White);
        TextLabel resume = Label(pauseCover, "Hint", "Press Esc or click to resume", new Vector2(270, 490), 28f, Color.White);
        SettingsButton = Button(pauseCover, "Settings", "Settings", new Rect(140, 550, 260, 80));
        pauseCover.SetActive(false);
        // Sits outside the cover it is given, so that the cover can be inactive while this object
        // stays active.
        pause.AddComponent(new PauseScreen { cover = pauseCover });

        // After the pause overlay, so the toggles can be used while the game is paused.
        SceneObject toggles = canvas.CreateChild("Toggles");
        // The tiles are 60 wide with gaps of 8, giving x = 14, 82 and 150; a further tile in the
        // row would start at 218.
        SpritInable sound = Toggle(toggles, "Sound", new Rect(14, 884, 60, 60), ToggleIcons.SoundOn, ToggleIcons.SoundOff, out UiButton soundButton);
        SpritInable vibration = Toggle(toggles, "Vibration", new Rect(82, 884, 60, 60), ToggleIcons.VibrationOn, ToggleIcons.VibrationOff, out UiButton vibrationButton);
        // The gear has no on or off state, so both sprites are the same and only the button is
        // kept, not the returned icon switcher.
        Toggle(toggles, "Settings", new Rect(150, 884, 60, 60), ToggleIcons.Gear, ToggleIcons.Gear, out UiButton gearButton);
        SceneObject gear = gearButton.SceneObject;

        canvas.CreateChild("Notice").AddComponent(new SharingNotice { hint = SlideToPlay });

        // Last of all, so that while it shows it is above everything and takes every press.
        Settings = canvas.CreateChild("Settings Screen").AddComponent(new SettingsScreen());
        gearButton.OnClick.Add(Settings.Open);
        SettingsButton.OnClick.Add(Settings.Open);
        // Finds the "Hint" label created under SlideToPlay earlier, so that label has to stay its
        // first text.
        toggles.AddComponent(new DeviceHint { label = SlideToPlay.GetComponentInChildren<TextLabel>(), resume = resume });

        // Needs the play, win and lose screens and the flash, so it comes after all four; the
        // handlers below bind to this very instance and therefore follow it.
        Ui = canvas.AddComponent(new GameUi { uiPlay = Play, uiWin = Win, uiLose = Lose, _animationBlackFlashT = Flash });
        Toggles = toggles.AddComponent(new SettingsToggles { sound = sound, vibration = vibration, gameUi = Ui, gear = gear, hint = SlideToPlay });
        soundButton.OnClick.Add(Toggles.ToggleSound);
        vibrationButton.OnClick.Add(Toggles.ToggleVibration);
        NextLevelButton.OnClick.Add(Ui.NextGameLevel);
        WinReplayButton.OnClick.Add(Ui.ReplayGame);
        ReplayButton.OnClick.Add(Ui.ReplayGame);
        win.SetActive(false);
        lose.SetActive(false);
    }

    public LateralMovement Steering { get; }
    public UiPlay Play { get; }
    public UiWin Win { get; }
    public UiLose Lose { get; }
    public GameUi Ui { get; }
    public ClipPlayer Flash { get; }
    public SceneObject SlideToPlay { get; }
    public SceneObject BlockPanel { get; }
    public UiButton NextLevelButton { get; }
    public UiButton ReplayButton { get; }
    public UiButton WinReplayButton { get; }
    public SettingsToggles Toggles { get; }
    public SettingsScreen Settings { get; }

    /// <summary>The pause overlay's way to the settings.</summary>
    public UiButton SettingsButton { get; }

    /// <summary>The flash rises to full cover at half time and fades out again, keeping the tint it was given.</summary>
    private static void ShowFlash(SceneObject cover, UiImage image, float t, float length)
    {
        // A triangle over the clip: with length 0.6, t = 0 gives 0, t = 0.15 gives 0.5, t = 0.3
        // gives 1 and t = 0.45 gives 0.5 again. The first test makes the end exactly 0 and keeps a
        // late t, such as 0.9, from giving a negative alpha.
        float a = t >= length ? 0f : 1f - MathF.Abs(t / length * 2f - 1f);
        cover.SetActive(a > 0f);
        // Replaces only the alpha of the current colour, which is how a tint set elsewhere
        // survives the clip.
        image.Color = image.Color.WithAlpha(a);
    }

    private static TextLabel Label(SceneObject parent, string name, string text, Vector2 at, float size, Color colour) =>
        parent.CreateChild(name).AddComponent(new TextLabel { Text = text, ScreenPosition = at, FontSize = size, Color = colour });

    private static UiImage Image(SceneObject parent, Rect rect, Color colour)
    {
        SceneObject o = parent.CreateChild("Image");
        o.AddComponent(new UiRect { Rect = rect });
        return o.AddComponent(new UiImage { Color = colour });
    }

    private static BarUI Bar(SceneObject parent, Rect rect)
    {
        Image(parent, rect, new Color(1f, 1f, 1f, 0.25f));
        SceneObject fill = parent.CreateChild("Progress");
        // Keeps the left edge, top and height of the track but starts with no width; for the level
        // bar, BarUI then has the range 0 to 240.
        fill.AddComponent(new UiRect { Rect = rect with { Width = 0f } });
        fill.AddComponent(new UiImage { Color = ButtonColour });
        return fill.AddComponent(new BarUI { minWidht = 0f, maxWidht = rect.Width });
    }

    /// <summary>A round-cornered dark tile with an icon that shows the setting; the tile is the button.</summary>
    private static SpritInable Toggle(SceneObject parent, string name, Rect rect, Sprite on, Sprite off, out UiButton button)
    {
        SceneObject o = parent.CreateChild(name);
        o.AddComponent(new UiRect { Rect = rect });
        o.AddComponent(new UiImage { Color = Panel });
        SceneObject icon = o.CreateChild("Icon");
        // Rects are in canvas coordinates, not relative to the parent, so the tile's own position
        // is added: a tile at (14, 884) of 60 x 60 gets an icon at (22, 892) of 44 x 44.
        icon.AddComponent(new UiRect { Rect = new Rect(rect.X + 8, rect.Y + 8, rect.Width - 16, rect.Height - 16) });
        UiImage image = icon.AddComponent(new UiImage { Sprite = on, Color = Color.White });
        // On the tile rather than the icon, so the 8-unit margin around the icon belongs to the
        // button too.
        button = o.AddComponent(new UiButton());
        return icon.AddComponent(new SpritInable { inableSpt = on, disableSpt = off, highSpt = on, image = image });
    }

    private static UiButton Button(SceneObject parent, string name, string text, Rect rect, float fontSize = 40f)
    {
        SceneObject o = parent.CreateChild(name);
        o.AddComponent(new UiRect { Rect = rect });
        o.AddComponent(new UiImage { Color = ButtonColour });
        // Placed at the middle of the rect: (60, 570, 200, 90) puts the text at (160, 615). The
        // size does not adapt to the text, which is why the narrower win buttons pass 36 instead
        // of the default 40.
        o.AddComponent(new TextLabel { Text = text, ScreenPosition = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f), FontSize = fontSize, Color = Ink });
        return o.AddComponent(new UiButton());
    }
}
