using System.Globalization;

namespace SnakeRunner.Benchmarks;

/// <summary>Whole-number options of the bench's own commands (soak, pilot): "--name N" or the fallback.</summary>
internal static class CommandOption
{
    public static int Int(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        if (at < 0)
            return fallback;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            throw new ArgumentException($"{name} needs a whole number.");
        return value;
    }
}
