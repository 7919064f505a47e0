using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using ProtoPkg;

namespace Kelm.Game;

/// <summary>
/// Holds everything that a server sends to the game's bounds before any system or screen sees it: each text to its
/// field's length, cut on a whole character, each list and map to its field's count, keeping the first entries, and
/// entries of ids that the tables do not know dropped; and the whole message to the budget of its kind, nested lists
/// included, so that lists inside lists cannot multiply past what the game keeps. The bounds stand beside the fields in
/// the schema, so a field added later is held by what its line says. What it cuts is counted a message at a time and
/// logged once a sign-in with the count.
/// </summary>
public static class ServerGate
{
    private static readonly HashSet<string> mReported = [];

    /// <summary>
    /// Works out, on the calling thread, what the gate reads of every kind of message that a server may send: each kind's
    /// plan and budget and the bound of each field that it looks at, all of which it keeps for good. The sign-in's first
    /// answers, the player's record above all, otherwise build them in the frame that takes them.
    /// </summary>
    public static void Ready()
    {
        var kinds = new Queue<MessageDescriptor>([Msg.Descriptor]);
        var seen = new HashSet<MessageDescriptor>(kinds);
        while (kinds.TryDequeue(out var kind))
        {
            _ = FieldBounds.BudgetOf(kind);
            // A map's entries are no messages of their own, but what their values hold is.
            if (kind.Parser is { } parser)
            {
                Measure(parser.ParseFrom(ByteString.Empty));
            }

            foreach (var field in kind.Fields.InDeclarationOrder())
            {
                if (field.IsRepeated || field.FieldType is FieldType.String or FieldType.Bytes)
                {
                    _ = FieldBounds.Of(field);
                }

                if (field.FieldType == FieldType.Message && seen.Add(field.MessageType))
                {
                    kinds.Enqueue(field.MessageType);
                }
            }
        }
    }

    /// <summary>Forgets what was logged, so that the next sign-in's cuts are told again.</summary>
    public static void Reset() => mReported.Clear();

    /// <summary>
    /// Holds <paramref name="message"/> and all it holds to their bounds, in place: an envelope to the budget of its
    /// body's kind, any other message to its own kind's.
    /// </summary>
    public static void Admit(IMessage? message)
    {
        if (message is not null)
        {
            Admit(message, BudgetOf(message));
        }
    }

    /// <summary>Holds a part of a message to its bounds and to what is left of its whole's budget; gives what it keeps.</summary>
    public static Cost Admit(IMessage message, MessageBudget budget, Cost spent = default)
    {
        var pass = Pass.Take(budget, budget.Entries - spent.Entries, budget.Bytes - spent.Bytes);
        try
        {
            pass.Walk(message);
            pass.Report();
            return pass.Kept;
        }
        finally
        {
            pass.GiveBack();
        }
    }

    /// <summary>What a message holds, by the measure of the budgets, changing nothing.</summary>
    public static Cost Measure(IMessage message) => Unbounded(message).Kept;

    /// <summary>
    /// How many fields and choices a pass over a message reads, changing nothing: what the gate's work on it grows with,
    /// besides the entries and texts that it holds.
    /// </summary>
    public static int Reads(IMessage message) => Unbounded(message).Read;

    /// <summary>A walk of a message that cuts nothing, given back for its figures.</summary>
    private static (Cost Kept, int Read) Unbounded(IMessage message)
    {
        var pass = Pass.Take(null, long.MaxValue, long.MaxValue);
        try
        {
            pass.Walk(message);
            return (pass.Kept, pass.Read);
        }
        finally
        {
            pass.GiveBack();
        }
    }

    /// <summary>Tells once a sign-in that the server sent <paramref name="count"/> of something past the bounds.</summary>
    public static void Report(string what, int count)
    {
        if (mReported.Add(what))
        {
            SLogger.WarningFormat(
                "The server sent {0} {1} past the game's bounds; the game keeps to them",
                count,
                what
            );
        }
    }

    /// <summary>Tells once a sign-in, in its own words, that the server sent <paramref name="count"/> of something.</summary>
    /// <param name="format">Words with the count as {0} and what it counts as {1}.</param>
    public static void Tell(string what, int count, string format)
    {
        if (mReported.Add(what))
        {
            SLogger.WarningFormat(format, count, what);
        }
    }

    /// <summary>Tells once a sign-in that something the server sent was left out for a fault the schema cannot show.</summary>
    public static void Refuse(string what)
    {
        if (mReported.Add(what))
        {
            SLogger.WarningFormat("The server sent {0}; the game leaves them out", what);
        }
    }

    /// <summary>The budget that a message is held to: its kind's, or for an envelope its body's kind's.</summary>
    public static MessageBudget BudgetOf(IMessage message)
    {
        if (message is Msg { CsBody: { } body })
        {
            var kind =
                body.CsBodyCase == CSBody.CsBodyOneofCase.None
                    ? null
                    : CSBody.Descriptor.FindFieldByNumber((int)body.CsBodyCase)?.MessageType;
            return (kind is null ? null : FieldBounds.BudgetOf(kind)) ?? FieldBounds.BudgetOf(Msg.Descriptor)!;
        }

        return FieldBounds.BudgetOf(message.Descriptor) ?? FieldBounds.BudgetOf(Msg.Descriptor)!;
    }

    /// <summary>One walk of a message: its cuts, and what it kept against what was left of the budget.</summary>
    /// <remarks>
    /// Every message that a server sends is walked, the replies to the pings twice a second among them, and a patch's
    /// records each once or twice, so each thread keeps a walk with its queue to use again; one begun while another
    /// lasts is a walk of its own. A walk of a large message, such as the player's whole record, is not kept: its queue
    /// would hold the room of the record's every list for good.
    /// </remarks>
    private sealed class Pass
    {
        // Entries that a message may lose before it is copied to one that keeps only the room of what is left.
        private const int Compacted = 64;

        // The most messages that a walk which is kept may have walked.
        private const int KeptWalk = 64;

        [ThreadStatic]
        private static Pass? tSpare;

        private readonly Queue<Slot> mQueue = new();
        private readonly List<FieldDescriptor> mSet = [];
        private Dictionary<string, int>? mCuts;
        private MessageBudget? mBudget;
        private long mEntries;
        private long mBytes;
        private long mKeptEntries;
        private long mKeptBytes;
        private int mWalked;

        public Cost Kept => new(mKeptEntries, mKeptBytes);

        public int Read { get; private set; }

        private bool Cuts => mBudget is not null;

        /// <summary>A walk held to the budget, with so many entries and bytes of it left; none, to measure alone.</summary>
        public static Pass Take(MessageBudget? budget, long entries, long bytes)
        {
            var pass = tSpare ?? new Pass();
            tSpare = null;
            pass.mCuts?.Clear();
            (pass.mBudget, pass.mEntries, pass.mBytes) = (budget, Math.Max(entries, 0), Math.Max(bytes, 0));
            (pass.mKeptEntries, pass.mKeptBytes, pass.Read, pass.mWalked) = (0, 0, 0, 0);
            return pass;
        }

        /// <summary>Keeps the walk for the thread's next, holding none of the messages it walked.</summary>
        public void GiveBack()
        {
            mQueue.Clear();
            mSet.Clear();
            mBudget = null;
            tSpare = mWalked <= KeptWalk ? this : null;
        }

        public void Report()
        {
            if (mCuts is null)
            {
                return;
            }

            foreach (var (what, count) in mCuts)
            {
                ServerGate.Report(what, count);
            }
        }

        /// <summary>
        /// Walks a message level by level, so that when the budget runs out what is cut is the deepest: every list's
        /// entries are kept before those of the lists inside them.
        /// </summary>
        public void Walk(IMessage root)
        {
            var (queue, set) = (mQueue, mSet);
            queue.Enqueue(new Slot(root, null, null, null));
            while (queue.TryDequeue(out var slot))
            {
                mWalked++;
                var message = slot.Message;
                Read += GatePlan.Of(message.Descriptor).Fill(message, set) + set.Count;
                // A list or a map keeps the room of all it was sent, so a message that lost many entries is copied
                // to one of its own size. The root is its caller's.
                if (WalkFields(message, set) && slot is { Parent: { } parent, Field: { } field })
                {
                    message = message.Descriptor.Parser.ParseFrom(message.ToByteString());
                    Put(parent, field, slot.At, message);
                }

                Enqueue(message, set, queue);
            }
        }

        /// <summary>Holds a message's own fields, those of them that are set; gives whether it lost many entries.</summary>
        private bool WalkFields(IMessage message, List<FieldDescriptor> set)
        {
            var dropped = 0;
            foreach (var field in set)
            {
                if (field.IsMap)
                {
                    dropped += WalkMap(field, (IDictionary)field.Accessor.GetValue(message));
                }
                else if (field.IsRepeated)
                {
                    dropped += WalkList(field, (IList)field.Accessor.GetValue(message));
                }
                else if (field.FieldType == FieldType.String)
                {
                    var text = (string)field.Accessor.GetValue(message);
                    if (Text(text, FieldBounds.Of(field).Most, field) is { } cut)
                    {
                        field.Accessor.SetValue(message, cut);
                    }
                }
                else if (field.FieldType == FieldType.Bytes && Cuts)
                {
                    // Bytes hold what they mean only whole, so bytes past their bound are left out, not cut.
                    if (((ByteString)field.Accessor.GetValue(message)).Length > FieldBounds.Of(field).Most)
                    {
                        field.Accessor.SetValue(message, ByteString.Empty);
                        Count($"bytes of {field.FullName}", 1);
                    }
                }
            }

            return dropped >= Compacted;
        }

        private static void Enqueue(IMessage message, List<FieldDescriptor> set, Queue<Slot> queue)
        {
            foreach (var field in set)
            {
                if (!GatePlan.LeadsOn(field))
                {
                    continue;
                }

                if (field.IsMap)
                {
                    foreach (DictionaryEntry entry in (IDictionary)field.Accessor.GetValue(message))
                    {
                        queue.Enqueue(new((IMessage)entry.Value!, message, field, entry.Key));
                    }
                }
                else if (field.IsRepeated)
                {
                    var list = (IList)field.Accessor.GetValue(message);
                    for (var index = 0; index < list.Count; index++)
                    {
                        queue.Enqueue(new((IMessage)list[index]!, message, field, index));
                    }
                }
                else
                {
                    queue.Enqueue(new((IMessage)field.Accessor.GetValue(message), message, field, null));
                }
            }
        }

        private static void Put(IMessage parent, FieldDescriptor field, object? at, IMessage message)
        {
            if (field.IsMap)
            {
                ((IDictionary)field.Accessor.GetValue(parent))[at!] = message;
            }
            else if (field.IsRepeated)
            {
                ((IList)field.Accessor.GetValue(parent))[(int)at!] = message;
            }
            else
            {
                field.Accessor.SetValue(parent, message);
            }
        }

        /// <summary>Holds a map's count, ids and texts; gives how many entries it lost.</summary>
        private int WalkMap(FieldDescriptor field, IDictionary map)
        {
            var sent = map.Count;
            if (sent == 0)
            {
                return 0;
            }

            var bound = FieldBounds.Of(field);
            if (Cuts && bound.Known is { } known)
            {
                var unknown = map.Keys.Cast<object>().Where(key => !known.Admits(key, map[key]!)).ToList();
                foreach (var key in unknown)
                {
                    map.Remove(key);
                }

                Count($"unknown {bound.What}", unknown.Count);
            }

            if (Cuts && map.Count > Math.Min(bound.Most, mEntries))
            {
                var most = (int)Math.Min(bound.Most, mEntries);
                Count(map.Count > bound.Most ? bound.What : WholeOf(), sent);
                var kept = bound.OwnFirst ? OwnFirst(map.Keys.Cast<object>()) : map.Keys.Cast<object>();
                foreach (var key in kept.Skip(most).ToList())
                {
                    map.Remove(key);
                }
            }

            Spend(map.Count);
            if (field.MessageType.FindFieldByNumber(2).FieldType == FieldType.String)
            {
                foreach (var key in map.Keys.Cast<object>().ToList())
                {
                    if (Text((string)map[key]!, bound.ValueMost, field) is { } cut)
                    {
                        map[key] = cut;
                    }
                }
            }

            return sent - map.Count;
        }

        /// <summary>Holds a list's count, ids and texts; gives how many entries it lost.</summary>
        private int WalkList(FieldDescriptor field, IList list)
        {
            var sent = list.Count;
            if (sent == 0)
            {
                return 0;
            }

            var bound = FieldBounds.Of(field);
            if (Cuts && bound.Known is { } known)
            {
                var dropped = 0;
                for (var index = list.Count - 1; index >= 0; index--)
                {
                    if (!known.Admits(list[index]!, list[index]!))
                    {
                        list.RemoveAt(index);
                        dropped++;
                    }
                }

                Count($"unknown {bound.What}", dropped);
            }

            if (Cuts && list.Count > Math.Min(bound.Most, mEntries))
            {
                var most = (int)Math.Min(bound.Most, mEntries);
                Count(list.Count > bound.Most ? bound.What : WholeOf(), sent);
                while (list.Count > most)
                {
                    list.RemoveAt(list.Count - 1);
                }
            }

            Spend(list.Count);
            if (field.FieldType == FieldType.String)
            {
                for (var index = 0; index < list.Count; index++)
                {
                    if (Text((string)list[index]!, bound.ValueMost, field) is { } cut)
                    {
                        list[index] = cut;
                    }
                }
            }

            return sent - list.Count;
        }

        /// <summary>Takes a text's bytes from the budget; gives the text cut to its bound and to the budget, if it is.</summary>
        private string? Text(string text, int most, FieldDescriptor field)
        {
            var room = Cuts ? (int)Math.Min(most, mBytes / 2) : int.MaxValue;
            var cut = text.Length > room ? ServerText.Cut(text, room) : null;
            if (cut is not null)
            {
                Count(
                    text.Length > most ? $"texts of {field.FullName}" : $"bytes of texts in a whole {mBudget!.Kind}",
                    1
                );
            }

            var kept = (cut ?? text).Length * 2L;
            mBytes -= kept;
            mKeptBytes += kept;
            return cut;
        }

        private void Spend(int entries)
        {
            mEntries -= entries;
            mKeptEntries += entries;
        }

        private string WholeOf() => $"entries of a whole {mBudget!.Kind}";

        // A team's notice is the receiver's own team, so her seat is one of those kept.
        private static IEnumerable<object> OwnFirst(IEnumerable<object> keys) =>
            keys.OrderBy(key => !(key is ulong uid && uid == PlayerSystem.Instance.GetUID()));

        private void Count(string what, int count)
        {
            if (count > 0)
            {
                mCuts ??= [];
                mCuts[what] = mCuts.GetValueOrDefault(what) + count;
            }
        }
    }
}

/// <summary>A message that a walk is to hold, and where its parent keeps it: a field, a list's index or a map's key.</summary>
internal readonly record struct Slot(IMessage Message, IMessage? Parent, FieldDescriptor? Field, object? At);

/// <summary>What a message holds by the measure of the budgets: entries of its lists and maps, bytes of its texts.</summary>
public readonly record struct Cost(long Entries, long Bytes)
{
    public static Cost operator +(Cost left, Cost right) => new(left.Entries + right.Entries, left.Bytes + right.Bytes);

    public static Cost operator -(Cost left, Cost right) => new(left.Entries - right.Entries, left.Bytes - right.Bytes);
}
