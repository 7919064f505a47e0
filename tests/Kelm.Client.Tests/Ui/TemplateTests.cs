/*
 * Brings an offline game to its login state, lists the path and expected root component of each
 * registered screen, sub-item and effect, and creates an instance of each to look for what is
 * unbound. Faults are gathered as text and reported together with the errors the game logged, so
 * one failing run names them all.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class TemplateTests
{
    // A template with a required field that finds no node does not load, and the error names the field.
    [Fact]
    public void Every_screen_item_and_effect_template_binds_all_its_fields()
    {
        using var game = new GameDriver(new() { IsOffline = true });
        game.WaitForState(EGameState.Login);
        // OfType below would silently drop a screen type that has no view, so such types must fail
        // here first.
        Assert.Empty(
            UIRegistry
                .Views.Where(entry => UIMgr.Instance.GetView(entry.type) is null)
                .Select(entry => entry.type)
                .ToList()
        );
        var screens = UIRegistry.Views.Select(entry => UIMgr.Instance.GetView(entry.type)).OfType<ViewBase>();
        (string Path, Type Binding)[] templates =
        [
            .. screens.Select(screen => (screen.GetRes(), BindingOf(screen.GetType()))),
            .. UIRegistry.SubItems.Select(item => (item.res, typeof(ScriptBase))),
            .. UIRegistry.Effects.Select(effect => (effect.res, typeof(EffectScript))),
        ];

        // FaultsOf is lazy: ToList makes all the templates load here, before the game's errors are
        // counted below.
        var faults = templates.Distinct().SelectMany(template => FaultsOf(template.Path, template.Binding)).ToList();

        Assert.NotEmpty(templates);
        Assert.True(
            game.UnexpectedErrors.Count + faults.Count == 0,
            string.Join('\n', game.UnexpectedErrors.Concat(faults))
        );
    }

    /// <summary>
    /// Climbs the base types to the closed ViewBase&lt;T&gt; and returns its T, so a screen several
    /// levels below ViewBase&lt;T&gt; still gives T. A chain without one ends at null and gives
    /// ScriptViewBase.
    /// </summary>
    private static Type BindingOf(Type? screen) =>
        screen is null ? typeof(ScriptViewBase)
        : screen.IsGenericType && screen.GetGenericTypeDefinition() == typeof(ViewBase<>)
            ? screen.GenericTypeArguments[0]
        : BindingOf(screen.BaseType);

    /// <summary>
    /// The instance is destroyed and its resource released only once the caller has read to the
    /// end, so the result must be enumerated in full.
    /// </summary>
    private static IEnumerable<string> FaultsOf(string path, Type binding)
    {
        if (ResMgr.Instance.GetPrefabInstance(path) is not { } instance)
        {
            yield return $"{path} does not load";
            yield break;
        }
        if (instance.GetComponent(binding) is null)
        {
            yield return $"{path} has no {binding.Name} on its root";
        }

        foreach (var script in instance.GetComponentsInChildren<ScriptBase>(includeInactive: true))
        {
            foreach (var field in script.GetType().GetFields().Where(IsRequired))
            {
                // An empty list or array counts as unbound, just as null does.
                if (field.GetValue(script) is null or System.Collections.ICollection { Count: 0 })
                {
                    yield return $"{path}: {script.GetType().Name}.{field.Name} is unbound";
                }
            }
        }

        instance.Destroy();
        ResMgr.Instance.ReleaseResource(path);
    }

    /// <summary>
    /// The compiler puts this attribute on members declared with the required keyword, so a field
    /// joins the check by its declaration alone.
    /// </summary>
    private static bool IsRequired(System.Reflection.FieldInfo field) =>
        field.IsDefined(typeof(System.Runtime.CompilerServices.RequiredMemberAttribute), inherit: false);
}
