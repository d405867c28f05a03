namespace SnakeRunner.Game;

/// <summary>The lines of the settings screen, in the order shown, each bound to its setting.</summary>
public static class SettingsRows
{
    /// <summary>The frame rates the screen steps through: the game's 30, 60 and uncapped (0).</summary>
    public static readonly int[] FrameRates = [30, 60, 0];

    public const int VolumeStep = 10;
    public const int UiSizeStep = 10;

    // The screen shows every row's value each frame it is open, so each text is made once and then kept.
    private static readonly string?[] Percents = new string?[GameSettings.LargestUi + 1];
    private static readonly string?[] FrameRateTexts = new string?[FrameRates.Length];

    public static string LabelOf(BoundAction action) => action switch
    {
        BoundAction.SteerLeft => "Steer left",
        BoundAction.SteerRight => "Steer right",
        BoundAction.Pause => "Pause",
        _ => "Mute",
    };

    public static IEnumerable<SettingsRow> For(GameSettings s, SettingsScreen screen)
    {
        yield return Volume("Master volume", () => s.MasterVolume, v => s.MasterVolume = v);
        yield return Volume("Effects volume", () => s.EffectsVolume, v => s.EffectsVolume = v);
        yield return Volume("Music volume", () => s.MusicVolume, v => s.MusicVolume = v);
        yield return Switch("Sound", () => s.Sound, v => s.Sound = v);
        yield return Switch("Vibration", () => s.Vibration, v => s.Vibration = v);
        yield return Switch("Camera shake", () => s.CameraShake, v => s.CameraShake = v);
        yield return Switch("Flashes", () => s.Flashes, v => s.Flashes = v);
        yield return new SettingsRow("Frame rate", () => FrameRateText(s.FrameRate ?? 30),
            d => s.FrameRate = FrameRates[Wrap(Array.IndexOf(FrameRates, s.FrameRate ?? 30), d, FrameRates.Length)]);
        yield return Switch("V-sync", () => s.VSync, v => s.VSync = v);
        yield return new SettingsRow("Window", () => s.FullScreen ? "Full screen" : "Windowed", _ => s.FullScreen = !s.FullScreen);
        yield return new SettingsRow("UI size", () => Percent(s.UiSize),
            d => s.UiSize = GameSettings.SmallestUi + Wrap((s.UiSize - GameSettings.SmallestUi) / UiSizeStep, d,
                (GameSettings.LargestUi - GameSettings.SmallestUi) / UiSizeStep + 1) * UiSizeStep);
        foreach (BoundAction action in Enum.GetValues<BoundAction>())
            yield return new SettingsRow(LabelOf(action), () => KeyGlyphs.Of(s.Keys[action]), choose: () => screen.AwaitKey(action));
        yield return Switch("Share gameplay data", () => s.ShareGameplayData, v => s.ShareGameplayData = v);
        yield return new SettingsRow("Delete my data", () => s.DeletionState, choose: s.DeleteMyData);
        yield return new SettingsRow("Back", () => "", choose: screen.Close);
    }

    /// <summary>A frame rate as the screen names it; a rate set by hand in the preferences shows as it is.</summary>
    public static string FrameRateText(int fps)
    {
        string Text() => fps == 0 ? "Uncapped" : $"{fps} fps";
        int listed = Array.IndexOf(FrameRates, fps);
        return listed >= 0 ? FrameRateTexts[listed] ??= Text() : Text();
    }

    private static string Percent(int value)
    {
        string Text() => $"{value} %";
        return (uint)value < Percents.Length ? Percents[value] ??= Text() : Text();
    }

    private static SettingsRow Volume(string label, Func<float> get, Action<float> set) =>
        new(label, () => Percent((int)MathF.Round(get() * 100f)),
            d => set(Math.Clamp(((int)MathF.Round(get() * 100f / VolumeStep) + d) * VolumeStep, 0, 100) / 100f));

    private static SettingsRow Switch(string label, Func<bool> get, Action<bool> set) =>
        new(label, () => get() ? "On" : "Off", _ => set(!get()));

    /// <summary>The index one step on from <paramref name="index"/>, round the ends; an index not in the list starts at the first.</summary>
    private static int Wrap(int index, int direction, int count) => index < 0 ? 0 : ((index + direction) % count + count) % count;
}
