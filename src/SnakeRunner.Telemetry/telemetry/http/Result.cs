namespace KPL.GameEventProto;

/// <summary>The outcome of one HTTP request: the response text on success, the error text otherwise.</summary>
public sealed class Result
{
    public Result(bool isSuccess, string resultString)
        : this(isSuccess, resultString, 0)
    {
    }

    internal Result(bool isSuccess, string resultString, int statusCode)
    {
        IsSuccess = isSuccess;
        if (isSuccess)
            ResponseString = resultString;
        else
            ErrorString = resultString;
        StatusCode = statusCode;
    }

    public string? ResponseString { get; }

    public string? ErrorString { get; }

    public bool IsSuccess { get; }

    /// <summary>The HTTP status, or 0 when no answer came (no connection, time-out, refused address).</summary>
    public int StatusCode { get; }
}
