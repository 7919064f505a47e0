namespace Kelm.Game;

/// <summary>
/// Fades a notice out while the open strengthening choice lies over it, and back in when the choice closes or moves
/// away. Below the hero, where the notices stack, an upright screen has no room for the choice beside them.
/// </summary>
internal static class StrengthenChoiceCover
{
    /// <param name="screen">The notice's screen, which fades as a whole.</param>
    /// <param name="notices">Its boxes that the choice must leave clear.</param>
    public static void Apply(RectTransform? screen, params ReadOnlySpan<Transform?> notices)
    {
        if (screen is null)
            return;
        var covered = false;
        if (UIMgr.Instance.GetView<ViewAbilityStrengthen>()?.GetShownWindow() is { } window)
        {
            var choice = window.GetBoundsIn(screen);
            foreach (var notice in notices)
                covered |= notice is RectTransform box && box.GetBoundsIn(screen).Overlaps(choice);
        }
        screen.SceneObject.GetOrAddComponent<AlphaGroup>().Alpha = covered ? 0 : 1;
    }
}
