using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Gprotosync;

namespace Kelm.Game;

/// <summary>
/// Applies the server's patches to a message tree and calls whoever watches the changed fields. Watchers name a path of
/// field numbers from the root, without map keys. Those told of a value or a map entry hear of each record as it is
/// applied; those told only that something changed hear once, after the whole patch, however many of its records
/// touched their path, so that a patch of thousands of records costs them no more than one.
/// </summary>
public static partial class GprotosyncAgent
{
    private static readonly WatcherTable<Action> mUpdateCallBack = new(shortestPath: 1);
    private static readonly WatcherTable<PreUpdateCallBack> mPreUpdateCallBack = new(shortestPath: 1);
    private static readonly WatcherTable<MapPreUpdateCallBack> mMapPreUpdateCallBack = new(shortestPath: 2);

    public static void RegisterUpdateCallBack(Action callBack, int[]? path) => mUpdateCallBack.Add(callBack, path);

    public static void UnregisterUpdateCallBack(Action callBack, int[]? path) => mUpdateCallBack.Remove(callBack, path);

    public static void RegisterPreUpdateCallBack(PreUpdateCallBack callBack, int[]? path) =>
        mPreUpdateCallBack.Add(callBack, path);

    public static void UnregisterPreUpdateCallBack(PreUpdateCallBack callBack, int[]? path) =>
        mPreUpdateCallBack.Remove(callBack, path);

    public static void RegisterMapPreUpdateCallBack(MapPreUpdateCallBack callBack, int[]? path) =>
        mMapPreUpdateCallBack.Add(callBack, path);

    public static void UnregisterMapPreUpdateCallBack(MapPreUpdateCallBack callBack, int[]? path) =>
        mMapPreUpdateCallBack.Remove(callBack, path);

    /// <summary>A patch that carries a whole new root replaces <paramref name="rootMessage"/> and calls no watcher.</summary>
    /// <param name="gate">Makes each record's change and holds what it changed, before the watchers of changes hear.</param>
    public static void Sync<T>(
        [System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(rootMessage))] ref T? rootMessage,
        SyncInfo? syncInfo,
        IPatchGate? gate = null
    )
        where T : class, IMessage
    {
        if (rootMessage is not { } root || syncInfo is null)
        {
            return;
        }

        if (!syncInfo.FullSyncBytes.IsEmpty)
        {
            rootMessage = (T)Parse(root.Descriptor, syncInfo.FullSyncBytes);
            gate?.Replaced(rootMessage);
            return;
        }

        var touched = new OrderedSet();
        foreach (var record in syncInfo.SyncRecord)
        {
            Apply(root, record, touched, gate);
        }

        gate?.Applied();

        foreach (var entry in touched.Entries)
        {
            entry.Notify(callback => callback());
        }
    }

    private static void Apply(IMessage root, SyncRecord record, OrderedSet touched, IPatchGate? gate)
    {
        var entries = gate is null ? null : new List<PathEntry>();
        if (GetMessageFromPath(root, record.SyncPath, out var isInstance, entries) is not { } target)
        {
            // The walk may have made entries on its way before it left the messages; they stay, and pass the gate.
            if (entries is { Count: > 0 })
            {
                gate!.Change(null, record.ClearTag, null, entries);
            }

            return;
        }

        int[] tags = [.. record.SyncPath?.SyncPos.Select(position => position.Tag) ?? []];
        var scratch = new Lazy<IMessage>(() => Parse(target.Descriptor, record.MergeBytes));

        if (IsClearMapInfo(target, record))
        {
            HandleClearMapInfoForPreUpdate(record, tags, target, scratch);
        }
        else if (isInstance && record.SyncPath is { SyncPos: [.., var last] } && HasKey(last))
        {
            HandleAddMapInfoForPreUpdate(record.SyncPath, tags, scratch);
        }
        else
        {
            HandlePreUpdate(record, tags, target, scratch);
        }

        if (gate is null)
        {
            Merge(target, record.ClearTag, record.MergeBytes.IsEmpty ? null : scratch.Value);
        }
        else
        {
            gate.Change(target, record.ClearTag, record.MergeBytes.IsEmpty ? null : scratch.Value, entries!);
        }

        if (record.SyncPath is null)
        {
            return;
        }

        foreach (var entry in mUpdateCallBack.Matching(watched => EqualsUpdateEvent(record, tags, watched)))
        {
            touched.Add(entry);
        }
    }

    /// <summary>
    /// A record's change of its target: the fields it names to clear are reset, numbers the target lacks passed over,
    /// and then its new values merged in.
    /// </summary>
    /// <param name="merge">The record's bytes read as a message of the target's type; merging it is merging them.</param>
    public static void Merge(IMessage target, IReadOnlyList<int> clear, IMessage? merge)
    {
        foreach (var tag in clear)
        {
            target.Descriptor.FindFieldByNumber(tag)?.Accessor.Clear(target);
        }

        if (merge is not null)
        {
            MergeOf(target.GetType())(target, merge);
        }
    }

    private static readonly ConcurrentDictionary<MessageDescriptor, MessageParser> mParsers = new();

    // Fields that the game does not know are dropped: nothing reads them, no budget measures them, and a merge would
    // add them to the record's patch after patch.
    private static IMessage Parse(MessageDescriptor type, ByteString bytes) =>
        mParsers.GetOrAdd(type, kind => kind.Parser.WithDiscardUnknownFields(true)).ParseFrom(bytes);

    private static readonly ConcurrentDictionary<Type, Action<IMessage, IMessage>> mMerges = new();

    private static Action<IMessage, IMessage> MergeOf(Type type) =>
        mMerges.GetOrAdd(type, kind =>
            typeof(GprotosyncAgent)
                .GetMethod(nameof(MergeInto), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(kind)
                .CreateDelegate<Action<IMessage, IMessage>>()
        );

    private static void MergeInto<T>(IMessage target, IMessage merge)
        where T : IMessage<T> => ((T)target).MergeFrom((T)merge);

    private static bool IsClearMapInfo(IMessage target, SyncRecord record) =>
        record.ClearTag.Any(tag => target.Descriptor.FindFieldByNumber(tag) is { IsMap: true });

    private static void HandlePreUpdate(SyncRecord record, int[] tags, IMessage target, Lazy<IMessage> scratch)
    {
        var namesNoField = record is { SyncPath: null, ClearTag.Count: 0, SyncTag.Count: 0 };
        var entries = mPreUpdateCallBack.Matching(watched =>
            IsFieldOf(tags, watched) && (namesNoField || Names(record, watched[^1]))
        );
        foreach (var entry in entries)
        {
            if (target.Descriptor.FindFieldByNumber(entry.Path[^1])?.Accessor is not { } field)
            {
                continue;
            }

            var (newValue, oldValue) = (field.GetValue(scratch.Value), field.GetValue(target));
            entry.Notify(callback => callback(newValue, oldValue, record.SyncPath ?? new()));
        }
    }

    private static void HandleClearMapInfoForPreUpdate(
        SyncRecord record,
        int[] tags,
        IMessage target,
        Lazy<IMessage> scratch
    )
    {
        var entries = mMapPreUpdateCallBack.Matching(watched =>
            IsFieldOf(tags, watched) && record.ClearTag.Contains(watched[^1])
        );
        foreach (var entry in entries)
        {
            if (target.Descriptor.FindFieldByNumber(entry.Path[^1]) is not { IsMap: true } field)
            {
                continue;
            }

            var oldMap = (IDictionary)field.Accessor.GetValue(target);
            var newMap = (IDictionary)field.Accessor.GetValue(scratch.Value);
            object[] removedThenAdded = [.. KeysMissingFrom(newMap, oldMap), .. KeysMissingFrom(oldMap, newMap)];
            foreach (var key in removedThenAdded)
            {
                if (PositionOf(field.FieldNumber, key) is not { } position)
                {
                    continue;
                }

                var path = record.SyncPath.Clone();
                path.SyncPos.Add(position);
                entry.Notify(callback => callback(newMap[key], path));
            }
        }
    }

    private static void HandleAddMapInfoForPreUpdate(SyncPath path, int[] tags, Lazy<IMessage> scratch)
    {
        foreach (var entry in mMapPreUpdateCallBack.Matching(watched => watched.AsSpan().SequenceEqual(tags)))
        {
            entry.Notify(callback => callback(scratch.Value, path));
        }
    }

    private static IEnumerable<object> KeysMissingFrom(IDictionary map, IDictionary other) =>
        other.Keys.Cast<object>().Where(key => !map.Contains(key));

    private static bool IsFieldOf(int[] tags, int[] watched) => watched.AsSpan(..^1).SequenceEqual(tags);

    private static bool Names(SyncRecord record, int tag) =>
        record.ClearTag.Contains(tag) || record.SyncTag.Contains(tag);

    /// <summary>The watchers of changes that a patch touched, in the order that it first touched them.</summary>
    private sealed class OrderedSet
    {
        private readonly HashSet<WatcherTable<Action>.Entry> mSeen = [];

        public List<WatcherTable<Action>.Entry> Entries { get; } = [];

        public void Add(WatcherTable<Action>.Entry entry)
        {
            if (mSeen.Add(entry))
            {
                Entries.Add(entry);
            }
        }
    }

    // A record above the watched field is narrowed down to it only when it carries both clear tags and sync tags.
    private static bool EqualsUpdateEvent(SyncRecord record, int[] tags, int[] watched) =>
        tags.AsSpan().StartsWith(watched)
        || (
            watched.AsSpan().StartsWith(tags)
            && (record.ClearTag.Count == 0 || record.SyncTag.Count == 0 || Names(record, watched[tags.Length]))
        );
}
