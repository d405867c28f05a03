namespace SnakeRunner.Report;

/// <summary>A reason the report is not written, as one line that says what to name instead.</summary>
public sealed class ReportRefusal(string line) : Exception(line);
