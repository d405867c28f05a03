/*
 * Holds a colour as four floats and converts it to and from vectors, and from bytes and HTML-style
 * text. Parsing starts in TryParseHtml, which sends names to TryNamed and widens short hex to full
 * length before TryParseHex reads it as one uint and FromBytes scales each byte. Channels are
 * stored as given, without clamping; only the blend factor of Lerp is limited.
 */
using System.Globalization;
using System.Numerics;

namespace SnakeRunner.Engine;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a basic colour name ("red", "white" ...).
    /// Missing alpha means opaque.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        // The blank check above leaves at least one character after trimming, so s[0] exists.
        string s = text.Trim();
        if (s[0] != '#')
            return TryNamed(s, out color);
        ReadOnlySpan<char> hex = s.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            // Each digit is doubled, so #F80 reads as FF8800 and F becomes the full 255 rather
            // than 240.
            Span<char> wide = stackalloc char[hex.Length * 2];
            for (int i = 0; i < hex.Length; i++)
                wide[2 * i] = wide[2 * i + 1] = hex[i];
            return TryParseHex(wide, out color);
        }
        return hex.Length is 6 or 8 && TryParseHex(hex, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
            return false;
        // Six digits leave the top byte empty; the shift makes room for an opaque alpha, so FF8800
        // becomes FF8800FF and both lengths unpack the same way.
        if (hex.Length == 6)
            value = (value << 8) | 0xFF;
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    private static bool TryNamed(string name, out Color color)
    {
        switch (name.ToLowerInvariant())
        {
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "yellow": color = Yellow; return true;
            case "grey":
            case "gray": color = Gray; return true;
            // Clear equals the default colour that a failed parse gives, so callers must go by the
            // returned bool.
            case "clear": color = Clear; return true;
            default: color = default; return false;
        }
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in every locale, so the commas only separate
    /// channels.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
