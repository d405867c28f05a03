namespace SnakeRunner.Benchmarks;

/// <summary>A bench's table kept in a page between two markers, so that the next run replaces it where it stands.</summary>
internal static class MarkedSection
{
    /// <summary>Replaces the text between the markers in <paramref name="file"/>, or adds a section headed <paramref name="heading"/> with them at its end.</summary>
    public static void WriteInto(string file, string startMarker, string endMarker, string heading, string table)
    {
        string text = File.Exists(file) ? File.ReadAllText(file) : "";
        string block = startMarker + "\n" + table.TrimEnd() + "\n" + endMarker;
        text = Find(text, startMarker, endMarker) is (int start, int end)
            ? text[..start] + block + text[(end + endMarker.Length)..]
            : text.TrimEnd() + $"\n\n## {heading}\n\n" + block + "\n";
        File.WriteAllText(file, text);
    }

    /// <summary>The table between the markers in <paramref name="text"/>, or null when it has no such section.</summary>
    public static string? Read(string text, string startMarker, string endMarker) =>
        Find(text, startMarker, endMarker) is (int start, int end) ? text[(start + startMarker.Length)..end].Trim() : null;

    /// <summary>Where the start marker and the end marker after it stand, or null when the text has no such pair.</summary>
    private static (int Start, int End)? Find(string text, string startMarker, string endMarker)
    {
        int start = text.IndexOf(startMarker, StringComparison.Ordinal);
        int end = text.IndexOf(endMarker, StringComparison.Ordinal);
        return start >= 0 && end > start ? (start, end) : null;
    }
}
