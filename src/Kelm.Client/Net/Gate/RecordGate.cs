using Google.Protobuf;

namespace Kelm.Game;

/// <summary>
/// Holds the player's record to the budget of its kind as the server's patches build it up. It keeps the measure of
/// what the record holds, so that a patch record costs a walk of the part that it changes and never of the whole record.
/// </summary>
public sealed class RecordGate : IPatchGate
{
    private MessageBudget mBudget = ServerGate.BudgetOf(new ProtoComm.PlayerInfo());
    private Cost mHeld;

    /// <summary>What the record holds, as the budget measures it.</summary>
    public Cost Held => mHeld;

    /// <summary>Holds a whole record, as it comes at sign-in or in a patch of its own.</summary>
    public void Admit(IMessage root)
    {
        mBudget = ServerGate.BudgetOf(root);
        mHeld = ServerGate.Admit(root, mBudget);
    }

    public void Replaced(IMessage root) => Admit(root);

    public void Change(IMessage? target, IReadOnlyList<PathEntry> entries, Action change)
    {
        var before = target is null ? default : ServerGate.Measure(target);
        change();
        var made = entries.Count(entry => entry.Created);
        var rest = mHeld - before + new Cost(made, 0);
        mHeld = rest + (target is null ? default : ServerGate.Admit(target, mBudget, rest));

        // An entry on the way is held by its map: its ids, and for one that the path made, the map's count and the budget.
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
