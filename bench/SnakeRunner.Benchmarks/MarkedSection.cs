namespace SnakeRunner.Benchmarks;

/// <summary>A bench's table kept in a page between two markers, so that the next run replaces it where it stands.</summary>
internal static class MarkedSection
{
    /// <summary>Replaces the text between the markers in <paramref name="file"/>, or adds a section headed <paramref name="heading"/> with them at its end.</summary>
    public static void WriteInto(string file, string startMarker, string endMarker, string heading, string table)
    {
        string text = File.Exists(file) ? File.ReadAllText(file) : "";
        string block = startMarker + "\n" + table.TrimEnd() + "\n" + endMarker;
        int start = text.IndexOf(startMarker, StringComparison.Ordinal);
        int end = text.IndexOf(endMarker, StringComparison.Ordinal);
        text = start >= 0 && end > start
            ? text[..start] + block + text[(end + endMarker.Length)..]
            : text.TrimEnd() + $"\n\n## {heading}\n\n" + block + "\n";
        File.WriteAllText(file, text);
    }
}
