/*
 * Runs the mode in which a selected card takes the place of one in the hero's group.
 * OnClickHeroSkillUse checks that the swap is allowed, remembers the card in mCurSelectSkillCardId
 * and opens the panel through SetPrepareSelect. ReplaceGroupCard then asks Prepare for the swap,
 * and OnSelectNewSkillCard finishes it when the change is reported. OnClickReturn leaves the mode
 * without a swap.
 */
namespace Kelm.Game;

// Put-in mode: the selected card waits in a panel while the player taps the group's card that it replaces.
public sealed partial class ViewHeroSelection
{
    private bool mIsPrepareSelect;
    private SkillCardItem? mCurSkillCardItem;

    private void OnClickHeroSkillUse(int id)
    {
        if (!RequireUnlocked())
        {
            return;
        }

        if (!Prepare.IsHeroObtain(Prepare.GetLookHeroId()))
        {
            UIUtils.CreateCommonTipsByLanId("hero_not_get_hero");
            return;
        }
        // A card already in the group can't be put in again, or it would fill two slots.
        if (mSelectSkillList.Contains(id))
        {
            return;
        }

        Events.Dispatch(EEventType.UseSkillCard);
        mCurSelectSkillCardId = id;
        SetPrepareSelect(true);
        ScrollTo(1);
        UpdateSelectItem(id);
    }

    private void UpdateSelectItem(int id)
    {
        if (Table.Instance.GetSkillCardProp(id) is not { } card)
        {
            SLogger.ErrorFormat("SkillProp is null, skillID:{0}", id);
            return;
        }
        // The panel's previous copy is released before its replacement is made, or it would stay
        // in the panel beneath the new one.
        mCurSkillCardItem?.Release();
        mCurSkillCardItem = SkillCardItem.Create(this, mScript.rectCurSelectItem, card, Prepare.GetSkillCardInfo(id));
        mCurSkillCardItem?.OpenDetails();
    }

    private void ReplaceGroupCard(int skillCardId)
    {
        // The slot is the tapped card's place in the group: tapping the third card gives slot 2. A
        // card outside the group gives -1, and nothing is sent.
        if (mSelectSkillList.IndexOf(skillCardId) is >= 0 and var slot)
        {
            Prepare.SetUsedSkills(
                Prepare.GetLookHeroId(),
                Prepare.GetUsedSkillCardGroupIdx(),
                slot,
                mCurSelectSkillCardId
            );
        }
    }

    private void OnSelectNewSkillCard()
    {
        mScript.textTips.MoveUpAndDisapearWithBg(LanMgr.Instance.GetText("hero_skill_change_success"));
        SetPrepareSelect(false);
        // Cleared before the cards are drawn again, so that none is drawn as selected.
        // OnClickReturn keeps the selection instead.
        mCurSelectSkillCardId = NoCard;
        UpdateSkillCards();
    }

    private void OnClickReturn()
    {
        Events.Dispatch(EEventType.CancelUseSkillcard);
        SetPrepareSelect(false);
        UpdateSkillCardState();
        // The list was hidden during the mode, so its layout is rebuilt before the scroll position
        // is worked out from it.
        UiLayout.Rebuild(mScript.rectSkillContent);
        ScrollSelectionIntoView();
    }

    private void SetPrepareSelect(bool isOn)
    {
        // Set first, since UpdateInteractable reads it.
        mIsPrepareSelect = isOn;
        UIUtils.SetActive(mScript.rectSkillCardItemsNode, !isOn);
        UIUtils.SetActive(mScript.rectCurSelectPanel, isOn);
        UpdateInteractable();
        ShakeGroup(isOn);
    }

    private void ShakeGroup(bool isOn)
    {
        foreach (var item in mHeroSelectSkills)
        {
            item.ShowDetails(isOn);
            if (isOn)
            {
                item.PlayAnim();
            }
            else
            {
                item.StopAnim();
            }
        }
    }
}
