namespace Kelm.Game;

// What the tutorial can point at.
public sealed partial class ViewHeroSelection
{
    // The first parameter of a card's face says how the second names the card.
    private const int ById = 0;
    private const int ByPosition = 1;

    /// <summary>How far the list's lower edge rises while the hand stands over the Battle tab: the hand and its poke.</summary>
    private const float BattleTabHandRoom = 176;

    private SceneObject? mBattleTab;
    private float mListFloor;

    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para)
    {
        MakeWaitingCards(now: true);
        return (guideButtonType, para) switch
        {
            _ when !IsResLoadFinish() => null,
            (GuideButtonType.GuideButtonOpenHeroList, _) => mScript.btnHerosNode.SceneObject,
            (GuideButtonType.GuideButtonSkillCard, _) => PickCard(mOwnedSkills.Items, para)?.GetClickBtn(),
            (GuideButtonType.GuideButtonUseCardGroupSkillCard, _) => PickCard(mHeroSelectSkills, para)?.GetClickBtn(),
            (GuideButtonType.GuideButtonUseSkillCard, [var id, ..]) => mOwnedSkills.Find(OrSelected(id))?.GetUseBtn(),
            (GuideButtonType.GuideButtonCardLevelUp, [var id, ..]) => FindOwnedItem(OrSelected(id))?.GetLevelUpBtn(),
            (GuideButtonType.GuideButtonEnableUpgradeSkillCard, _) => FindOwnedItem(GetEnableUpgradeSkillCardId())
                ?.GetClickBtn(),
            _ => null,
        };
    }

    // A card of the line-up has its pieces under it, its crowns over it, the screen's edge or another card beside it, and
    // the list's title below: the hand comes down into the card's face to its level, over the card's own picture. Its
    // Upgrade has the card's picture over it, Info under it and the screen's edge on its left, and the next card clears
    // its pieces for the hand on its right (see LateUpdate): the hand points at the button's price in its lower half,
    // below the face of that card.
    public override SceneObject? GetGuideAim(GuideButtonType guideButtonType, IReadOnlyList<int> para)
    {
        MakeWaitingCards(now: true);
        return (guideButtonType, para) switch
        {
            _ when !IsResLoadFinish() => null,
            (GuideButtonType.GuideButtonUseCardGroupSkillCard, _) => PickCard(mHeroSelectSkills, para)?.GetLevelLabel(),
            (GuideButtonType.GuideButtonCardLevelUp, [var id, ..])
                when FindOwnedItem(OrSelected(id)) is { } item && mHeroSelectSkills.Contains(item) =>
                item.GetUpgradePrice(),
            _ => null,
        };
    }

    // While the tutorial's hand points at the Upgrade of a card in the line-up, the card on its right stays in its place
    // but clears its pieces from under the hand, and shows them again once the hand has gone. The page looks every
    // frame, since the hand also goes without a word to it: when the card's selection drops, or the guide closes.
    public override void LateUpdate()
    {
        MakeWaitingCards();
        var pointed = UIMgr.Instance.GetView<ViewGuide>() is { } guide && guide.IsShowing() ? guide.Control : null;
        pointed = pointed is { ActiveInHierarchy: true } ? pointed : null;
        for (var i = 1; i < mHeroSelectSkills.Count; i++)
        {
            mHeroSelectSkills[i].StandAside(pointed is not null && mHeroSelectSkills[i - 1].GetLevelUpBtn() == pointed);
        }

        if (pointed is null || pointed != mBattleTab)
        {
            mBattleTab = null;
        }
        var floor = mListFloor + (mBattleTab is null ? 0 : BattleTabHandRoom);
        var list = mScript.sv.RectTransform;
        if (list.OffsetMin.Y != floor)
        {
            list.OffsetMin = list.OffsetMin with { Y = floor };
        }
    }

    // The list runs on under the tab bar, so a hand that comes down onto the Battle tab would lie over the last row in
    // sight. While the hand points at the tab, the list ends above the hand (see LateUpdate) and stays where it stood,
    // so that the card just upgraded stays in sight; it stops at once, since cards gliding by would be cut on their way.
    private void OnGuidePointing(CoreEvent e)
    {
        if (
            e.object2 is not GuideButtonProp { ButtonType: GuideButtonType.GuideButtonPrepareBattle }
            || e.object1 is not SceneObject tab
            || mParentView is not ViewMainInterface lobby
            || lobby.GetCurTag() != EMainInterfaceTag.HeroSelectionTag
        )
        {
            return;
        }

        mScrollTween?.Kill();
        mScript.sv.StopMovement();
        mBattleTab = tab;
    }

    /// <summary>The first card of the record with pieces enough for its next level, or 0.</summary>
    private static int GetEnableUpgradeSkillCardId() =>
        PlayerSystem.Instance.SkillCardSystem is { } cards
            ? cards.GetOwnedSkillCards()?.Keys.FirstOrDefault(cards.IsSkillCardCanUpgrade) ?? 0
            : 0;

    private int OrSelected(int cardId) => cardId == 0 ? mCurSelectSkillCardId : cardId;

    private SkillCardItem? FindOwnedItem(int cardId) =>
        mOwnedSkills.Find(cardId) ?? mHeroSelectSkills.Find(item => item.SkillCardId == cardId);

    private SkillCardItem? PickCard(IReadOnlyList<SkillCardItem> items, IReadOnlyList<int> para) =>
        para switch
        {
            [ByPosition, var position, ..] => items.ElementAtOrDefault(position),
            [ById, var id, ..] => items.FirstOrDefault(item => item.SkillCardId == OrSelected(id)),
            _ => null,
        };
}
