/*
 * Passes bad option values to AnalyticsCommand.Run inside the test process and checks each
 * refusal. BadValues yields rows of command, option and value, and xUnit runs the theory once per
 * row. The theory appends the row's pair to otherwise usable arguments, then inspects the exit
 * code, both writers and the temporary folder.
 */
namespace SnakeRunner.Analytics.Tests.Cli;

/// <summary>Every numeric and path option of the analytics commands with values a hand or a script may give: one line naming the option, the usage-error exit code, never a stack trace.</summary>
public sealed class OptionValueTests
{
    private const int UsageError = 1;

    public static TheoryData<string, string, string> BadValues()
    {
        var rows = new TheoryData<string, string, string>();
        // 65536 is one past the highest TCP port, 99999999999 overflows 32 bits, and the last
        // value satisfies char.IsDigit though int.Parse rejects it.
        foreach (string value in new[] { "0", "-1", "65536", "99999999999", "", "abc", "1e3", "٣" })
            rows.Add("collect", "--port", value);
        foreach (string option in new[] { "--players", "--levels" })
        {
            foreach (string value in new[] { "0", "-1", "99999999999", "", "abc", "1.5" })
                rows.Add("sample-report", option, value);
        }
        rows.Add("sample-report", "--seed", "99999999999");
        rows.Add("sample-report", "--seed", "");
        foreach (string option in new[] { "--out", "--db" })
        {
            rows.Add("collect", option, "");
            rows.Add("collect", option, " ");
            rows.Add("report", option, "");
            rows.Add("sample-report", option, "");
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_refused_in_one_line_naming_the_option(string command, string option, string value)
    {
        using var dir = new TempDir();
        var output = new StringWriter();
        var error = new StringWriter();
        // The tested pair comes last, so a blank --out follows a good --out and must still be
        // refused.
        string[] args = command switch
        {
            "report" => ["report", "--db", dir.File("events.db"), "--out", dir.File("report.html"), option, value],
            "collect" => ["collect", "--out", dir.File("b.jsonl"), "--db", dir.File("events.db"), option, value],
            _ => ["sample-report", "--out", dir.File("report.html"), option, value],
        };

        int exit = AnalyticsCommand.Run(args, output, error);

        Assert.Equal(UsageError, exit);
        // Dropping empty entries discards the tail after the final newline; a stack trace would
        // leave several.
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(option, line);
        Assert.Equal("", output.ToString());
        // For collect with --port 0 the --db path is good, so opening the store before checking
        // the port fails here.
        Assert.False(File.Exists(dir.File("events.db")), "a store was made for a command that was refused");
    }
}
