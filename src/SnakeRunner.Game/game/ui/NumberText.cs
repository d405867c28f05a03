using System.Globalization;

namespace SnakeRunner.Game.Ui;

/// <summary>
/// The text of the whole numbers labels count through during play (members, wall strengths, scores),
/// each made once and then kept, so a label that changes every pickup builds no new string.
/// </summary>
internal static class NumberText
{
    private const int Kept = 1000;
    private static readonly string?[] Texts = new string?[Kept];
    private static readonly string?[] Gains = new string?[Kept];
    private static readonly string?[] Losses = new string?[Kept];

    public static string Of(int value) =>
        (uint)value < Kept
            ? Texts[value] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A change with its sign, "+3" or "−7" (with the true minus sign), kept like the plain numbers.</summary>
    public static string Signed(int change)
    {
        if (change >= 0)
            return change < Kept ? Gains[change] ??= "+" + Of(change) : "+" + Of(change);
        long size = -(long)change;
        return size < Kept ? Losses[size] ??= "\u2212" + Of((int)size) : "\u2212" + size.ToString(CultureInfo.InvariantCulture);
    }
}
