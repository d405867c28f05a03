namespace KPL.GameEventProto;

/// <summary>The analytics SDK as the desktop has it: initialising it is all it does.</summary>
public sealed class AnalyticsSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
