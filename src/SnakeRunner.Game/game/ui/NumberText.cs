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

    public static string Of(int value) =>
        (uint)value < Kept
            ? Texts[value] ??= value.ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);
}
