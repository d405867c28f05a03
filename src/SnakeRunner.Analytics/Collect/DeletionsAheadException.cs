namespace SnakeRunner.Collect;

/// <summary>
/// A store's word, before it wrote anything of a group, that a deletion was recorded after the last
/// one the collector knew of: the group may hold that installation's events, so the collector
/// learns of the deletion and hands the group over again without them.
/// </summary>
public sealed class DeletionsAheadException() : Exception("a deletion was recorded that this collector has not learned of yet");
