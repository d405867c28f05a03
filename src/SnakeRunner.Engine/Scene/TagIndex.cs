namespace SnakeRunner.Engine;

/// <summary>
/// The tagged objects of a runtime by tag, each list in the order the objects were made, so a
/// search for a few tags never walks the whole scene (a crowd's rigs alone are thousands of nodes).
/// Untagged objects are not kept.
/// </summary>
internal sealed class TagIndex
{
    public const string Untagged = "Untagged";

    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Retag(SceneObject o, string previous, string tag)
    {
        if (previous != Untagged && _byTag.TryGetValue(previous, out List<SceneObject>? old))
            Remove(old, o);
        if (tag == Untagged || o.IsDestroyed)
            return;
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
            _byTag[tag] = list = new List<SceneObject>();
        // Objects are nearly always tagged as they are made, so this is an append.
        int at = list.Count;
        while (at > 0 && list[at - 1].InstanceId > o.InstanceId)
            at--;
        list.Insert(at, o);
    }

    public void Destroyed(SceneObject o)
    {
        if (o.Tag != Untagged && _byTag.TryGetValue(o.Tag, out List<SceneObject>? list))
            Remove(list, o);
    }

    /// <summary>
    /// Adds every active, live object of a loaded scene that has one of the tags, oldest first.
    /// </summary>
    public void Find(ReadOnlySpan<string> tags, List<SceneObject> results)
    {
        int start = results.Count;
        int lists = 0;
        for (int t = 0; t < tags.Length; t++)
        {
            if (!_byTag.TryGetValue(tags[t], out List<SceneObject>? list) || Asked(tags, t))
                continue;
            lists++;
            for (int i = 0; i < list.Count; i++)
            {
                SceneObject o = list[i];
                if (!o.IsDestroyed && o.Scene.IsLoaded && o.ActiveInHierarchy)
                    results.Add(o);
            }
        }
        if (lists > 1)
            OldestFirst(results, start);
    }

    /// <summary>
    /// Orders the found objects by age. Each tag's run is in order already, so an insertion sort does
    /// little work, and unlike the list's own sort it makes no comparison delegate every call.
    /// </summary>
    private static void OldestFirst(List<SceneObject> results, int start)
    {
        for (int i = start + 1; i < results.Count; i++)
        {
            SceneObject item = results[i];
            int j = i - 1;
            while (j >= start && results[j].InstanceId > item.InstanceId)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    /// <summary>True when the tag at <paramref name="index"/> was already asked for earlier in the span.</summary>
    private static bool Asked(ReadOnlySpan<string> tags, int index)
    {
        for (int i = 0; i < index; i++)
        {
            if (string.Equals(tags[i], tags[index]))
                return true;
        }
        return false;
    }

    private static void Remove(List<SceneObject> list, SceneObject o)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int id = list[mid].InstanceId;
            if (id == o.InstanceId)
            {
                list.RemoveAt(mid);
                return;
            }
            if (id < o.InstanceId)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
    }
}
