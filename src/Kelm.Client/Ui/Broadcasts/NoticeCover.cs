namespace Kelm.Game;

/// <summary>
/// Fades a notice out while the open strengthening choice, the overtime banner or the bar of the own hero's trip with
/// its label lies over it, while it would lie over an area that cancels an aimed skill, or while the layout editor is
/// open, and back in when that closes or moves away. Below the hero, where the notices stack, an upright screen has no
/// room for the choice or the trip's bar beside them, and a wide one none for the banner; and a wide screen's cancel
/// areas stand where the banners do.
/// </summary>
internal static class NoticeCover
{
    /// <param name="screen">The notice's screen, which fades as a whole.</param>
    /// <param name="notices">Its boxes that the choice and the banner must leave clear.</param>
    public static void Apply(RectTransform? screen, params ReadOnlySpan<Transform?> notices)
    {
        if (screen is null)
        {
            return;
        }

        // The layout editor's handles and their names stand over the whole battle, and would cross the notice's words.
        var covered = UIMgr.Instance.IsShowing(EViewType.ViewBattleLayout);
        RectTransform?[] covers =
        [
            UIMgr.Instance.GetView<ViewAbilityStrengthen>()?.GetShownWindow(),
            UIMgr.Instance.GetView<ViewCrazyModeBroadcast>()?.GetShownBanner(),
            .. UIMgr.Instance.GetView<ViewBattleInfo>()?.GetShownInvadeBar() ?? [],
            .. UIMgr.Instance.GetView<ViewBattle>()?.GetShownCancelAreas() ?? [],
        ];
        foreach (var cover in covers.OfType<RectTransform>())
        {
            var over = cover.GetBoundsIn(screen);
            foreach (var notice in notices)
            {
                covered |= notice is RectTransform box && box.GetBoundsIn(screen).Overlaps(over);
            }
        }
        screen.SceneObject.GetOrAddComponent<AlphaGroup>().Alpha = covered ? 0 : 1;
    }
}
