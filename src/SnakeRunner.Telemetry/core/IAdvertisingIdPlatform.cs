namespace Assets.KPL.Core.Utils;

/// <summary>
/// The platform's advertising-identifier request. It answers later, once, with the identifier (or
/// none), whether tracking is enabled, and an error text (or none).
/// </summary>
public interface IAdvertisingIdPlatform
{
    void RequestAdvertisingIdentifier(Action<string?, bool, string?> answer);
}
