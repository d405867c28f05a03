/*
 * Checks how the soak and pilot commands turn down options they cannot use. Each refusal test
 * passes raw arguments and a StringWriter to Run, then expects the exit code SoakCommand.Refused,
 * shared by both commands, and a single line of error text. The soak's level rule is also asked
 * directly through Refusal, which returns null when the run may go ahead.
 */
using SnakeRunner.Benchmarks;

namespace SnakeRunner.Benchmarks.Tests;

public sealed class SoakCommandTests
{
    /// <summary>
    /// The baseline is 10 when not given, as the first two cases show. Equal numbers are refused
    /// too, since no level would be left after the baseline to measure growth over.
    /// </summary>
    [Theory]
    [InlineData(new[] { "soak", "--levels", "10" }, "--levels 10 must be more than --baseline 10")]
    [InlineData(new[] { "soak", "--levels", "3" }, "--levels 3 must be more than --baseline 10")]
    [InlineData(new[] { "soak", "--levels", "0", "--baseline", "1" }, "--levels 0 must be more than --baseline 1")]
    [InlineData(new[] { "soak", "--levels", "20", "--baseline", "20" }, "--levels 20 must be more than --baseline 20")]
    [InlineData(new[] { "soak", "--levels", "20", "--baseline", "0" }, "--baseline 0 must be at least 1")]
    [InlineData(new[] { "soak", "--levels", "many" }, "--levels needs a whole number")]
    public void A_soak_that_cannot_measure_its_memory_growth_is_refused_in_one_line_before_it_plays(string[] args, string reason)
    {
        var error = new StringWriter();

        int exit = SoakCommand.Run(args, error);

        Assert.Equal(SoakCommand.Refused, exit);
        string[] lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("soak: ", line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// One level past the baseline is enough, so 11 against 10 and 2 against 1 sit right at the
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(11, 10)]
    [InlineData(2, 1)]
    [InlineData(300, 10)]
    public void A_soak_that_goes_past_its_baseline_level_is_not_refused(int levels, int baseline) =>
        Assert.Null(SoakCommand.Refusal(levels, baseline));
}

public sealed class PilotTableCommandTests
{
    /// <summary>
    /// An option with no value after it, as in the second case, gets the same message as one that
    /// is not a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pilot", "--seeds", "x" }, "--seeds needs a whole number")]
    [InlineData(new[] { "pilot", "--levels" }, "--levels needs a whole number")]
    [InlineData(new[] { "pilot", "--pilot", "robot" }, "--pilot needs both, builtin or human")]
    public void A_pilot_table_with_an_unreadable_option_is_refused_in_one_line(string[] args, string reason)
    {
        var error = new StringWriter();

        int exit = PilotTableCommand.Run(args, error);

        Assert.Equal(SoakCommand.Refused, exit);
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("pilot: " + reason + ".", line);
    }
}
