using System.Collections;
using SnakeRunner.Engine;

namespace Assets.KPL.Core.Utils;

/// <summary>
/// The desktop has no advertising identifier. It still answers the way a phone does, on a later
/// frame, so callers meet the same timing everywhere.
/// </summary>
public sealed class DesktopAdvertisingIdPlatform(RoutineScheduler routines) : IAdvertisingIdPlatform
{
    public void RequestAdvertisingIdentifier(Action<string?, bool, string?> answer) =>
        routines.StartUnowned(AnswerNextFrame(answer));

    private static IEnumerator AnswerNextFrame(Action<string?, bool, string?> answer)
    {
        yield return null;
        answer(null, false, "No advertising identifier on this platform.");
    }
}
