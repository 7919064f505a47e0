using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Kelm.Game;

/// <summary>
/// Holds the player's record to the budget of its kind as the server's patches build it up. It keeps the measure of
/// what the record holds, so that a patch record costs the part of the record that it changes and never the whole:
/// the fields it clears, the entries and texts its new values replace, and the new values themselves. A record that
/// changes nothing costs nothing; such records are counted and told once a sign-in.
/// </summary>
public sealed class RecordGate : IPatchGate
{
    private const string Idle = "patch records that change nothing";

    private MessageBudget mBudget = ServerGate.BudgetOf(new ProtoComm.PlayerInfo());
    private Cost mHeld;
    private int mIdle;

    /// <summary>What the record holds, as the budget measures it.</summary>
    public Cost Held => mHeld;

    /// <summary>Holds a whole record, as it comes at sign-in or in a patch of its own.</summary>
    public void Admit(IMessage root)
    {
        mBudget = ServerGate.BudgetOf(root);
        mHeld = ServerGate.Admit(root, mBudget);
    }

    public void Replaced(IMessage root) => Admit(root);

    public void Applied()
    {
        if (mIdle > 0)
        {
            ServerGate.Tell(Idle, mIdle, "The server sent {0} {1}; the game passes over them");
            mIdle = 0;
        }
    }

    public void Change(IMessage? target, IReadOnlyList<int> clear, IMessage? merge, IReadOnlyList<PathEntry> entries)
    {
        var made = 0;
        foreach (var entry in entries)
        {
            made += entry.Created ? 1 : 0;
        }

        if (made == 0 && merge is null && (target is null || !Clears(target, clear)))
        {
            mIdle++;
            return;
        }

        mHeld += new Cost(made, 0);
        if (target is not null)
        {
            Make(target, clear, merge);
        }

        HoldEntries(entries);
    }

    private static bool Clears(IMessage target, IReadOnlyList<int> clear)
    {
        foreach (var tag in clear)
        {
            if (target.Descriptor.FindFieldByNumber(tag) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Clears, makes room for what the new values replace, holds them to what is left of the budget and merges them in.
    /// </summary>
    private void Make(IMessage target, IReadOnlyList<int> clear, IMessage? merge)
    {
        foreach (var tag in clear)
        {
            if (target.Descriptor.FindFieldByNumber(tag) is { } field)
            {
                mHeld -= MeasureField(target, field);
                field.Accessor.Clear(target);
            }
        }

        if (merge is null)
        {
            return;
        }

        // Keys that the new values give again, by the map of the record that holds them: their entries stay held.
        var replaced = new Dictionary<IDictionary, HashSet<object>>(ReferenceEqualityComparer.Instance);
        mHeld -= MakeRoom(target, merge, replaced);
        var kept = ServerGate.Admit(merge, mBudget, mHeld);
        GprotosyncAgent.Merge(target, [], merge);
        mHeld += kept - HoldCounts(target, merge, replaced);
    }

    /// <summary>
    /// Empties what the merge of <paramref name="merge"/> will replace in <paramref name="target"/>, in place: the values
    /// of map entries under the same keys and texts that it sets, down the messages that both hold. Gives what that
    /// held, the replaced entries counted as the new values' own. Lists are appended to, so they lose nothing.
    /// </summary>
    private static Cost MakeRoom(IMessage target, IMessage merge, Dictionary<IDictionary, HashSet<object>> replaced)
    {
        var freed = default(Cost);
        foreach (var field in GatePlan.Of(merge.Descriptor).Set(merge))
        {
            if (field.IsMap)
            {
                var mine = (IDictionary)field.Accessor.GetValue(target);
                var given = (IDictionary)field.Accessor.GetValue(merge);
                if (mine.Count == 0 || given.Count == 0)
                {
                    continue;
                }

                var value = field.MessageType.FindFieldByNumber(2);
                HashSet<object>? keys = null;
                foreach (var key in given.Keys)
                {
                    if (mine[key] is not { } old)
                    {
                        continue;
                    }

                    (keys ??= replaced[mine] = []).Add(key);
                    freed += new Cost(1, 0);
                    if (old is IMessage message)
                    {
                        freed += ServerGate.Measure(message);
                        mine[key] = value.MessageType.Parser.ParseFrom(ByteString.Empty);
                    }
                    else if (old is string text)
                    {
                        freed += new Cost(0, text.Length * 2L);
                        mine[key] = "";
                    }
                }
            }
            else if (field.IsRepeated)
            {
                continue;
            }
            else if (field.FieldType == FieldType.String)
            {
                var old = (string)field.Accessor.GetValue(target);
                freed += new Cost(0, old.Length * 2L);
                field.Accessor.SetValue(target, "");
            }
            else if (
                field.FieldType == FieldType.Message
                && field.Accessor.GetValue(target) is IMessage mine
                && field.Accessor.GetValue(merge) is IMessage given
            )
            {
                freed += MakeRoom(mine, given, replaced);
            }
        }

        return freed;
    }

    /// <summary>
    /// Holds each list and map that the merge added to to its field's count, keeping the first entries; gives what it
    /// took out.
    /// </summary>
    private static Cost HoldCounts(IMessage target, IMessage merge, Dictionary<IDictionary, HashSet<object>> replaced)
    {
        var taken = default(Cost);
        foreach (var field in GatePlan.Of(merge.Descriptor).Set(merge))
        {
            if (field.IsMap)
            {
                var mine = (IDictionary)field.Accessor.GetValue(target);
                var given = (IDictionary)field.Accessor.GetValue(merge);
                var again = replaced.GetValueOrDefault(mine);
                var most = FieldBounds.Of(field).Most;
                var past = mine.Count - most;
                var added = new List<object>();
                foreach (var key in past > 0 ? given.Keys : Array.Empty<object>())
                {
                    if (again?.Contains(key) != true)
                    {
                        added.Add(key);
                    }
                }

                // An entry whose new value the budget left out stays, emptied, and is held again.
                foreach (var key in again ?? [])
                {
                    if (!given.Contains(key))
                    {
                        taken -= new Cost(1, 0);
                    }
                }

                // New keys go to the end of a map, so the last of them are the last entries.
                var wasCut = false;
                for (var index = added.Count - 1; index >= 0 && past > 0; index--, past--)
                {
                    taken += new Cost(1, 0) + MeasureValue(mine[added[index]]);
                    mine.Remove(added[index]);
                    wasCut = true;
                }

                Cut(field, wasCut);
            }
            else if (field.IsRepeated)
            {
                var list = (IList)field.Accessor.GetValue(target);
                var most = FieldBounds.Of(field).Most;
                var appended = ((IList)field.Accessor.GetValue(merge)).Count;
                var wasCut = false;
                for (; list.Count > most && appended > 0; appended--)
                {
                    taken += new Cost(1, 0) + MeasureValue(list[^1]);
                    list.RemoveAt(list.Count - 1);
                    wasCut = true;
                }

                Cut(field, wasCut);
            }
            else if (
                field.FieldType == FieldType.Message
                && field.Accessor.GetValue(target) is IMessage mine
                && field.Accessor.GetValue(merge) is IMessage given
            )
            {
                taken += HoldCounts(mine, given, replaced);
            }
        }

        return taken;

        static void Cut(FieldDescriptor field, bool wasCut)
        {
            if (wasCut)
            {
                ServerGate.Report(FieldBounds.Of(field).What, 1);
            }
        }
    }

    private static Cost MeasureField(IMessage message, FieldDescriptor field)
    {
        var value = field.Accessor.GetValue(message);
        if (field.IsMap)
        {
            var cost = new Cost(((IDictionary)value).Count, 0);
            foreach (var entry in ((IDictionary)value).Values)
            {
                cost += MeasureValue(entry);
            }

            return cost;
        }

        if (field.IsRepeated)
        {
            var cost = new Cost(((IList)value).Count, 0);
            foreach (var entry in (IList)value)
            {
                cost += MeasureValue(entry);
            }

            return cost;
        }

        return MeasureValue(value);
    }

    private static Cost MeasureValue(object? value) =>
        value switch
        {
            IMessage message => ServerGate.Measure(message),
            string text => new Cost(0, text.Length * 2L),
            _ => default,
        };

    /// <summary>
    /// An entry on the way is held by its map: its ids, and for one that the path made, the map's count and the budget.
    /// </summary>
    private void HoldEntries(IReadOnlyList<PathEntry> entries)
    {
        foreach (var entry in entries)
        {
            var bound = FieldBounds.Of(entry.Field);
            var value = entry.Map[entry.Key]!;
            var unknown = bound.Known is { } known && !known.Admits(entry.Key, value);
            var past = entry.Created && (entry.Map.Count > bound.Most || mHeld.Entries > mBudget.Entries);
            if (!unknown && !past)
            {
                continue;
            }

            mHeld -= new Cost(1, 0) + ServerGate.Measure((IMessage)value);
            entry.Map.Remove(entry.Key);
            ServerGate.Report(
                unknown ? $"unknown {bound.What}"
                    : entry.Map.Count >= bound.Most ? bound.What
                    : $"entries of a whole {mBudget.Kind}",
                1
            );
            return;
        }
    }
}
