namespace TopBins.Platform;

/// <summary>
/// Notes which of a set of transforms had their own local pose set since it was last read, so a
/// recorder looks at those alone instead of the whole scene every frame (a move of a parent is no
/// change of a child's local pose, and is not noted). A transform reports to one journal at a
/// time: the newest to watch it. Main thread only, like the transforms.
/// </summary>
public sealed class PoseJournal : IDisposable
{
    private Transform[] _watched;
    private readonly List<int> _changed = new();

    public PoseJournal(IReadOnlyList<Transform> transforms)
    {
        _watched = transforms.ToArray();
        Watch();
    }

    /// <summary>Watches another set from now (its owner's array, refilled: the journal keeps it as it is).</summary>
    public void Watch(Transform[] transforms)
    {
        Dispose();
        _watched = transforms;
        Watch();
    }

    /// <summary>Watches the transforms again from now (after <see cref="Dispose"/>, or to start afresh).</summary>
    public void Watch()
    {
        _changed.Clear();
        for (int i = 0; i < _watched.Length; i++)
        {
            var t = _watched[i];
            t.Journal = this;
            t.JournalIndex = i;
            t.JournalQueued = false;
        }
    }

    internal void Note(Transform t)
    {
        if (t.JournalQueued) return;
        t.JournalQueued = true;
        _changed.Add(t.JournalIndex);
    }

    /// <summary>Indices (into the watched list) of the transforms set since the last <see cref="Clear"/>, in the order first set.</summary>
    public ReadOnlySpan<int> Changed => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_changed);

    /// <summary>Starts noting afresh.</summary>
    public void Clear()
    {
        foreach (int i in _changed) _watched[i].JournalQueued = false;
        _changed.Clear();
    }

    /// <summary>Stops watching: the transforms no longer report here.</summary>
    public void Dispose()
    {
        foreach (var t in _watched)
        {
            if (t.Journal != this) continue;
            t.Journal = null;
            t.JournalQueued = false;
        }
        _changed.Clear();
    }
}
