using System.Collections;
using SnakeRunner.Engine;

namespace KPL.Core.StartApplication;

/// <summary>Something that must be made ready before the first screen: it loads itself as a routine.</summary>
public interface IRequiredResource
{
    /// <summary>True while the resource is not ready.</summary>
    bool NeedToBeLoaded();

    /// <summary>The routine that makes the resource ready; it may write progress into <paramref name="statusText"/>.</summary>
    IEnumerator Load(TextLabel statusText);
}
