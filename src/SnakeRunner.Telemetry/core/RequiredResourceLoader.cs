using System.Collections;
using KPL.Core.Utils;
using SnakeRunner.Engine;

namespace KPL.Core.StartApplication;

/// <summary>
/// Makes a list of required resources ready one after the other on the start-up screen, then
/// reports whether all of them are ready. Resources write their own progress into the status text.
/// </summary>
public sealed class RequiredResourceLoader : Behaviour
{
    public TextLabel? InternalStatusText;

    protected override void Awake()
    {
        if (InternalStatusText is null)
            throw new InvalidOperationException("Status text cannot be null.");
    }

    /// <summary>Starts a loading pass and returns at once; <paramref name="doOnFinish"/> hears the outcome.</summary>
    public Routine Load(IReadOnlyList<IRequiredResource> requiredResources, Action<bool> doOnFinish)
    {
        Precondition.CheckNotNull(requiredResources);
        Precondition.CheckNotNull(doOnFinish);
        return StartRoutine(LoadSequence(requiredResources, doOnFinish));
    }

    private IEnumerator LoadSequence(IReadOnlyList<IRequiredResource> requiredResources, Action<bool> doOnFinish)
    {
        yield return null;
        foreach (IRequiredResource resource in requiredResources)
        {
            // Each resource gets one try per pass; one still not ready afterwards makes the outcome false.
            if (resource.NeedToBeLoaded())
                yield return resource.Load(InternalStatusText!);
        }
        bool allReady = true;
        foreach (IRequiredResource resource in requiredResources)
            allReady &= !resource.NeedToBeLoaded();
        doOnFinish(allReady);
    }
}
