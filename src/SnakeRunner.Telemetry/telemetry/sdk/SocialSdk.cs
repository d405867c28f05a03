namespace KPL.GameEventProto;

/// <summary>The social SDK as the desktop has it: it initialises at once, counts app activations and sends nothing.</summary>
public sealed class SocialSdk
{
    public bool IsInitialized { get; private set; }

    public int ActivationCount { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() => ActivationCount++;
}
