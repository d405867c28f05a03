/*
 * Level tracking states; ProtoDataManagerImpl moves between them and rejects calls that don't fit.
 */
namespace KPL.GameEventProto;

public enum TrackingLevelStatus
{
    Started = 0,
    Paused = 1,
    Stopped = 2,
}
