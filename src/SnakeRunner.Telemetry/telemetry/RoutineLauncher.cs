using System.Collections;
using SnakeRunner.Engine;

namespace KPL.GameEventProto;

/// <summary>Starts and stops the telemetry layer's timed sequences on some scene object.</summary>
public interface RoutineLauncher
{
    Routine StartRoutineTask(IEnumerator routineToStart);

    void StopRoutineTask(Routine routineToStop);
}
