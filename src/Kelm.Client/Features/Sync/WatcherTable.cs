namespace Kelm.Game;

/// <summary>Callbacks of one kind by path of field numbers, in the order they were registered.</summary>
internal sealed class WatcherTable<TCallback>(int shortestPath)
    where TCallback : Delegate
{
    private readonly List<Entry> mEntries = [];

    public void Add(TCallback callback, int[]? path)
    {
        if (path is null || path.Length < shortestPath)
        {
            return;
        }

        if (Find(path) is not { } entry)
        {
            mEntries.Add(entry = new([.. path]));
        }

        entry.Callbacks.Add(callback);
    }

    public void Remove(TCallback callback, int[]? path)
    {
        if (Find(path) is not { } entry)
        {
            return;
        }

        var index = entry.Callbacks.LastIndexOf(callback);
        if (index >= 0)
        {
            entry.Callbacks.RemoveAt(index);
        }

        if (entry.Callbacks.Count == 0)
        {
            mEntries.Remove(entry);
        }
    }

    /// <summary>A snapshot, so that callbacks may register and unregister during a pass.</summary>
    public List<Entry> Matching(Predicate<int[]> isWatched) => mEntries.FindAll(entry => isWatched(entry.Path));

    private Entry? Find(int[]? path) => mEntries.Find(entry => entry.Path.AsSpan().SequenceEqual(path));

    /// <summary>The callbacks of one path.</summary>
    public sealed class Entry(int[] path)
    {
        public int[] Path { get; } = path;
        public List<TCallback> Callbacks { get; } = [];

        /// <summary>A callback that throws is logged: the rest of the patch must still reach the record.</summary>
        public void Notify(Action<TCallback> call)
        {
            foreach (var callback in Callbacks.ToArray())
            {
                if (!Callbacks.Contains(callback))
                {
                    continue;
                }

                try
                {
                    call(callback);
                }
                catch (Exception exception)
                {
                    SLogger.ErrorFormat("The watcher of {0} failed: {1}", string.Join(", ", Path), exception);
                }
            }
        }
    }
}
