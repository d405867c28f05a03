using System.CommandLine;
using System.Globalization;

namespace SnakeRunner.Cli;

/// <summary>The number options of the game's and the analytics program's command lines, parsed one way so both refuse a bad value in the same line.</summary>
internal static class OptionNumbers
{
    /// <summary>
    /// A whole-number option; a value outside [<paramref name="minimum"/>, <paramref name="maximum"/>]
    /// or not a number at all is one error naming the option and the numbers it takes. The bounds live
    /// in the parser itself: a validator reading the value back would throw on a value the parser refused.
    /// </summary>
    public static Option<int?> WholeNumber(string name, string description, int minimum, int maximum = int.MaxValue) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            if (result.Tokens is not [{ Value: var text }])
                return null;
            string accepted = maximum == int.MaxValue && minimum != int.MinValue
                ? $"a whole number of at least {minimum}"
                : $"a whole number from {minimum} to {maximum}";
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) || value < minimum || value > maximum)
            {
                result.AddError($"{name} takes {accepted}, not '{text}'.");
                return null;
            }
            return (int)value;
        },
    };
}
