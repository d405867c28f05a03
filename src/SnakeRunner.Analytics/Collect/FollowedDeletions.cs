namespace SnakeRunner.Collect;

/// <summary>
/// What a collector knows of the deletions its store records: the digests of every deleted
/// installation (so arriving batches lose their events), the last deletion learned of, and up to
/// which one its batch file is clear (the mark beside the file), with the deletions learned of but
/// not yet applied to the file. A deletion this collector carried out itself needs no second rewrite.
/// </summary>
internal sealed class FollowedDeletions
{
    private readonly string _batchFile;
    private readonly SortedDictionary<long, InstallationDigest> _pending = [];
    private readonly HashSet<long> _appliedHere = [];

    public FollowedDeletions(string batchFile, IReadOnlyList<RecordedDeletion> all)
    {
        _batchFile = batchFile;
        Cleared = DeletionMark.Read(batchFile);
        // A mark past the store's last deletion was left beside the file by another store: this one's are all applied.
        if (Cleared > (all.Count == 0 ? 0 : all[^1].Number))
            Cleared = 0;
        Learn(all);
    }

    /// <summary>Every installation deleted, by digest: an arriving batch loses their events.</summary>
    public ErasedInstallations Dropped { get; } = new([]);

    /// <summary>The last deletion learned of; every one up to it is in <see cref="Dropped"/>.</summary>
    public long Known { get; private set; }

    /// <summary>The batch file is clear of every deletion up to this one.</summary>
    public long Cleared { get; private set; }

    public int Pending => _pending.Count;

    /// <summary>Whether the mark beside the file is behind the deletions learned of, with or without a rewrite left to do.</summary>
    public bool Behind => Known > Cleared;

    /// <summary>Takes in deletions read from the store; returns how many were new.</summary>
    public int Learn(IReadOnlyList<RecordedDeletion> found)
    {
        int learned = 0;
        foreach (RecordedDeletion deletion in found)
        {
            if (deletion.Number <= Known)
                continue;
            learned++;
            Dropped.Add(deletion.Digest);
            Known = deletion.Number;
            if (deletion.Number > Cleared && !_appliedHere.Contains(deletion.Number))
                _pending[deletion.Number] = deletion.Digest;
        }
        return learned;
    }

    /// <summary>A deletion this collector took: its store rows and file are clear of the installation already.</summary>
    public void AppliedHere(string installationId, long number)
    {
        Dropped.Add(InstallationDigest.Of(installationId));
        _pending.Remove(number);
        if (number > Cleared)
            _appliedHere.Add(number);
    }

    /// <summary>The file holds none of the deleted installations' events already (it is empty): nothing is left to apply to it.</summary>
    public void ClearedAlready() => _pending.Clear();

    /// <summary>The deletions left to apply to the file, and the number the file is clear up to once they are.</summary>
    public (List<RecordedDeletion> Deletions, long UpTo) TakePending()
    {
        List<RecordedDeletion> deletions = [.. _pending.Select(p => new RecordedDeletion(p.Key, p.Value))];
        _pending.Clear();
        return (deletions, Known);
    }

    /// <summary>Deletions whose rewrite failed, to be tried again.</summary>
    public void GiveBack(IEnumerable<RecordedDeletion> deletions)
    {
        foreach (RecordedDeletion deletion in deletions)
            _pending[deletion.Number] = deletion.Digest;
    }

    /// <summary>Writes the mark once the file is clear up to <paramref name="upTo"/>; throws <see cref="IOException"/> when it cannot be written, the old mark then kept.</summary>
    public void MarkCleared(long upTo)
    {
        if (upTo <= Cleared)
            return;
        DeletionMark.Write(_batchFile, upTo);
        Cleared = upTo;
        _appliedHere.RemoveWhere(n => n <= upTo);
    }
}
