using ProtoComm;

namespace Kelm.Game;

/// <summary>Opens whatever explains an asset: a bubble at its picture, or the screen of a hero or a card.</summary>
public static class AssetDetails
{
    // The screen's margin, which a bubble keeps clear of like every other panel.
    private const float Margin = 48;

    private static readonly Vector2 BottomCentre = new(0.5f, 0);

    private static EventMgr Events => EventMgr.Instance;

    public static void ShowTips(AssetType type, int id, Vector3 worldPoint) =>
        Events.Dispatch(EEventType.CreateAssetTips, (int)type, id, worldPoint.X, worldPoint.Y);

    public static void ShowChest(int chestId, int rankGradeId, Vector3 worldPoint) =>
        Events.Dispatch(EEventType.CreateChestAssetTips, chestId, rankGradeId, worldPoint.X, worldPoint.Y);

    public static void ShowHero(int heroId) => Events.Dispatch(EEventType.CreateHeroDetail, heroId);

    public static void ShowCard(int cardId, int level) => ShowCard(cardId, new SkillCardInfo { Level = level });

    /// <summary>Shows the card as this record has it, rather than the player's own.</summary>
    public static void ShowCard(int cardId, SkillCardInfo info)
    {
        if (Events.GetEvent() is not { } e)
        {
            return;
        }

        (e.type, e.handleType) = (EEventType.CreateSkillCardDetail, ECoreEventHandleType.Unlimit);
        (e.int1, e.int2, e.object2) = ((int)SkillCardDetailType.Other, cardId, info);
        Events.Dispatch(e);
    }

    public static void ShowCardAtMaxLevel(int cardId) =>
        ShowCard(cardId, Table.Instance.GetSkillCardOption(SkillCardOptionType.MaxLevel)?.Value ?? 0);

    /// <summary>Stands a filled bubble on the point that its event names, and keeps it inside the screen's margins.</summary>
    public static void PlaceBubble(RectTransform bubble, RectTransform screen, CoreEvent e)
    {
        var camera = UIMgr.Instance.GetUICamera();
        UiLayout.Rebuild(bubble);
        UIUtils.WorldToLocalPointInRectangle(new(e.float1, e.float2, 0), screen, camera, camera, out var local);
        (bubble.Pivot, bubble.AnchoredPosition) = (BottomCentre, local);
        UIUtils.RestrictInWindow(
            bubble,
            new Rect(Vector2.Zero, screen.Rect.Size - new Vector2(2 * Margin, 2 * Margin))
        );
    }
}
