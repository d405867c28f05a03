namespace KPL.Core.Utils;

/// <summary>The null check the telemetry layer runs on every collaborator it is handed.</summary>
public static class Precondition
{
    public const string DefaultMessage = "Object is null";

    /// <summary>Returns <paramref name="o"/>, or fails with "Object is null" when it is null.</summary>
    public static T CheckNotNull<T>(T? o) where T : class => CheckNotNull(o, DefaultMessage);

    /// <summary>Returns <paramref name="o"/>, or fails with <paramref name="errorMessage"/> when it is null.</summary>
    public static T CheckNotNull<T>(T? o, string errorMessage) where T : class =>
        o ?? throw new ArgumentNullException(null, errorMessage);
}
