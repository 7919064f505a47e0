/*
 * Checks what BTEvent does when its subscribers change the list while it is being invoked.
 * Callbacks append letters or numbers to a shared record, and the order of that record shows who
 * was called and when. The cases cover removal, addition, nested invocation and clearing from
 * inside a callback.
 */
namespace Kelm.Battle.Tests;

public sealed class BTEventTests
{
    [Fact]
    public void During_an_invocation_a_removed_subscriber_is_skipped_and_an_added_one_waits()
    {
        var calls = "";
        var changed = new BTEvent();
        Action removed = () => calls += "r";
        changed.Add(() =>
        {
            calls += "a";
            changed.Remove(removed);
            changed.Add(() => calls += "n");
        });
        changed.Add(removed);

        changed.Invoke();
        // The removed callback came later in the list and is passed over at once, while the added
        // one has to wait for the next invocation. That second round gives "an", and its repeated
        // Remove finds nothing to take.
        Assert.Equal("a", calls);
        changed.Invoke();
        Assert.Equal("aan", calls);
    }

    /// <summary>
    /// The outer invocation stands at the eighth place when the seven before it are removed. If the
    /// nested invocation closed those gaps, the outer one would go on behind the end of the
    /// shortened list and never reach heard. The record [1, 0] shows that both depths arrive, the
    /// nested one first.
    /// </summary>
    [Fact]
    public void A_nested_invocation_after_many_removals_costs_the_outer_one_no_subscriber()
    {
        List<int> heard = [];
        var changed = new BTEvent<int>();
        Action<int> idle = _ => { };
        const int Idlers = 7;
        for (var i = 0; i < Idlers; i++)
        {
            changed.Add(idle);
        }
        changed.Add(depth =>
        {
            if (depth > 0)
            {
                return;
            }
            for (var i = 0; i < Idlers; i++)
            {
                changed.Remove(idle);
            }
            changed.Invoke(1);
        });
        changed.Add(heard.Add);

        changed.Invoke(0);

        Assert.Equal([1, 0], heard);
    }

    [Fact]
    public void Six_removals_compact_the_list_in_order_and_a_clear_during_an_invocation_ends_it()
    {
        var calls = "";
        var changed = new BTEvent();
        // Six callbacks that would write "x" if one survived. They alternate with the letters, so
        // closing the gaps has to move what stays without changing its order.
        Action[] gone = [.. Enumerable.Range(0, 6).Select(_ => (Action)(() => calls += "x"))];
        Action twice = () => calls += "t";
        changed.Add(() => calls += "a");
        foreach (var (callback, index) in gone.Select((callback, index) => (callback, index)))
        {
            changed.Add(callback);
            // Index 2 places twice where "d" would be, so the letters run b, c, then e, f, g.
            changed.Add(index == 2 ? twice : () => calls += (char)('b' + index));
        }
        changed.Add(twice);
        Array.ForEach(gone, changed.Remove);
        // Takes away one of the two entries of twice, and the first one: "t" is missing after "c"
        // but still stands at the end.
        changed.Remove(twice);

        changed.Invoke();
        Assert.Equal("abcefgt", calls);

        calls = "";
        changed.Add(() =>
        {
            calls += "!";
            changed.Clear();
            changed.Add(() => calls += "n");
        });
        // Comes after the callback that clears, so it must not be heard in the same invocation.
        // The "n" added after the clear waits for the second one.
        changed.Add(() => calls += "z");
        changed.Invoke();
        changed.Invoke();
        Assert.Equal("abcefgt!n", calls);
    }
}
