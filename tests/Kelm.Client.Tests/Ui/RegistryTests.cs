/*
 * Uses reflection over three enums to check that UIRegistry's lists hold each member once; the
 * single fact joins the faults of all three, so one run reports everything.
 */
using System.Reflection;

namespace Kelm.Client.Tests;

public sealed class RegistryTests
{
    // A type left out has no template and its screen never opens; one listed twice loads whichever entry comes last.
    [Fact]
    public void Every_screen_item_and_effect_type_is_registered_once()
    {
        string[] faults =
        [
            .. FaultsOf(UIRegistry.Views.Select(view => view.type)),
            .. FaultsOf(UIRegistry.SubItems.Select(item => item.type)),
            .. FaultsOf(UIRegistry.Effects.Select(effect => effect.type)),
        ];

        Assert.True(faults.Length == 0, string.Join('\n', faults));
    }

    private static IEnumerable<string> FaultsOf<T>(IEnumerable<T> registered)
        where T : struct, Enum
    {
        // A type missing from the list gets no entry here, so the lookup below falls back to zero
        // and the gap is reported.
        var counts = registered.CountBy(type => type).ToDictionary();
        foreach (var member in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var count = member.GetValue(null) is T type ? counts.GetValueOrDefault(type) : 0;
            // A member called None must stay out: one entry for it gives 1 against 0, a fault.
            var expected = member.Name == "None" ? 0 : 1;
            if (count != expected)
            {
                yield return $"{typeof(T).Name}.{member.Name} is registered {count} times, not {expected}";
            }
        }
    }
}
