using System.Text;

namespace SnakeRunner.Window;

/// <summary>A label's text as the null-terminated UTF-8 raylib draws, encoded again only when the text changes.</summary>
internal sealed class LabelText
{
    private string? _source;

    public byte[] Bytes { get; private set; } = new byte[32];

    /// <summary>The frame the label was last drawn in, so labels that are gone can be forgotten.</summary>
    public int LastFrame { get; set; }

    public void Update(string text)
    {
        if (ReferenceEquals(text, _source))
            return;
        _source = text;
        int length = Encoding.UTF8.GetByteCount(text);
        if (Bytes.Length < length + 1)
            Bytes = new byte[Math.Max(length + 1, Bytes.Length * 2)];
        Encoding.UTF8.GetBytes(text, Bytes);
        Bytes[length] = 0;
    }
}
