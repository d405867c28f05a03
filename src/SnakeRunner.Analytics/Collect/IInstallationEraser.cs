namespace SnakeRunner.Collect;

/// <summary>
/// A store that can forget one installation's events when its player asks, and records the
/// deletion, by the digest of the id, so that every collector sharing the store learns of it.
/// </summary>
public interface IInstallationEraser
{
    /// <summary>
    /// Deletes every event of the installation and records the deletion in one transaction; returns
    /// how many events went and the deletion's number (the one it had when the installation was
    /// deleted before).
    /// </summary>
    DeletedRows DeleteInstallation(string installationId);

    /// <summary>The deletions recorded after number <paramref name="after"/>, in the order of their numbers.</summary>
    IReadOnlyList<RecordedDeletion> DeletionsAfter(long after);
}

/// <summary>The events a deletion took out of the store, and its number there.</summary>
public readonly record struct DeletedRows(int Events, long Deletion);

/// <summary>A deletion as the store keeps it: its number, in commit order, and the installation's digest.</summary>
public readonly record struct RecordedDeletion(long Number, InstallationDigest Digest);
