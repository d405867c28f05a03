using System.Globalization;
using System.Text;

namespace SnakeRunner.Collect;

/// <summary>
/// Text a client sent, made safe to print: control characters could steer the terminal and
/// bidirectional or invisible formatting characters could make a line read as something it is
/// not, so each of them is shown as its code, \u{...}.
/// </summary>
public static class TerminalText
{
    public static string Escape(string text)
    {
        StringBuilder? escaped = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsUnsafe(c))
            {
                escaped?.Append(c);
                continue;
            }
            escaped ??= new StringBuilder(text, 0, i, text.Length + 16);
            escaped.Append(CultureInfo.InvariantCulture, $"\\u{{{(int)c:X4}}}");
        }
        return escaped?.ToString() ?? text;
    }

    /// <summary>Prints a line of the collector's; a full or closed terminal loses the line, never the batch or the answer.</summary>
    public static void Print(TextWriter output, string line)
    {
        try
        {
            output.WriteLine(line);
        }
        catch (IOException)
        {
            // Nothing reads the terminal any more; the collector serves on.
        }
    }

    /// <summary>Controls, format characters (the bidi controls and zero-width ones among them), and line and paragraph separators.</summary>
    private static bool IsUnsafe(char c) => char.GetUnicodeCategory(c) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
