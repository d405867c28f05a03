using System.Text;

namespace SnakeRunner.Cli;

/// <summary>
/// The console streams as the game writes them: a full or closed terminal, pipe or file behind one
/// loses the lines from then on and nothing else, so it never changes how the run ends.
/// </summary>
internal sealed class QuietConsoleWriter(TextWriter inner) : TextWriter
{
    private volatile bool _broken;

    public override Encoding Encoding => inner.Encoding;

    public override IFormatProvider FormatProvider => inner.FormatProvider;

    /// <summary>Sets both console streams to quiet ones, once.</summary>
    public static void Install()
    {
        if (Console.Out is not QuietConsoleWriter)
            Console.SetOut(new QuietConsoleWriter(Console.Out));
        if (Console.Error is not QuietConsoleWriter)
            Console.SetError(new QuietConsoleWriter(Console.Error));
    }

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));

    public override void WriteLine() => Try(inner.WriteLine);

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (_broken)
            return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The stream is gone for this run: a full disk stays full, a closed pipe stays closed.
            _broken = true;
        }
    }
}
