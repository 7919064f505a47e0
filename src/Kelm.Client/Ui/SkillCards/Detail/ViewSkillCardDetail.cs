/*
 * Opens on an event that carries the card's id, whose card it is, a callback for using it and, for
 * a card only looked at, its record. OnCreateData stores these, then two redraws share the work:
 * UpdateCard does level, values, preview and buttons, and UpdateSkillShow does the skill picked by
 * the toggles. SkillCardLevelUp repeats only UpdateCard, so the picked toggle survives an upgrade.
 * Closing clears the fields, which the redraws and click handlers test before they act.
 */
using static Kelm.Game.SkillCardRows;
using SkillCardInfo = ProtoComm.SkillCardInfo;

namespace Kelm.Game;

/// <summary>One card in full: its skill, strengthen choices and values. The only place where a card is upgraded.</summary>
public sealed partial class ViewSkillCardDetail : ViewBase<ScriptSkillCardDetail>
{
    private SkillCardDetailType mSkillCardDetailType;
    private SkillCardProp? mSkillCardProp;
    /// <summary>
    /// For the player's own card this is fetched again at each UpdateCard; otherwise it stays the
    /// record that came with the event.
    /// </summary>
    private SkillCardInfo? mSkillCardInfo;
    private SkillCardItem? mSkillCardItem;
    private Action<int>? OnUseItemCB;

    private static PrepareBattleMgr Prepare => PrepareBattleMgr.Instance;

    /// <summary>
    /// A card without a record counts as level 1, so its values can still be looked up.
    /// </summary>
    private int Level => mSkillCardInfo?.Level ?? 1;

    /// <summary>
    /// The order is that of the card's StrengthenSkills: the position of a toggle here picks the
    /// choice.
    /// </summary>
    private Toggle[] StrengthenToggles =>
        [mScript.toggleStrengthenSkill1, mScript.toggleStrengthenSkill2, mScript.toggleStrengthenSkill3];

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.BlurUIAndGameCamera;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateSkillCardDetail, EEventType.CloseSkillCardDetail);
        Shows(EEventType.SkillCardLevelUp, _ => UpdateCard());
    }

    /// <summary>
    /// The first arm must stay first: it keeps the others from reading controls before the
    /// resources are loaded.
    /// </summary>
    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para) =>
        guideButtonType switch
        {
            _ when !IsResLoadFinish() => null,
            GuideButtonType.GuideButtonCloseView => mScript.btnClose.SceneObject,
            GuideButtonType.GuideButtonCardLevelUp => mScript.btnUpgrade.SceneObject,
            _ => null,
        };

    protected override void InitScript()
    {
        Listen(mScript.btnClose, OnClose);
        Listen(mScript.btnUes, OnClickUse);
        Listen(mScript.btnUpgrade, OnClickUpgrade);
        Listen(mScript.btnStory, OnClickStory);
        Listen(mScript.btnCloseRankScoreTips, () => ShowRankScoreTips(false));
        foreach (var toggle in StrengthenToggles)
        {
            // The new value is ignored, because UpdateSkillShow looks at all the toggles itself,
            // whichever of them changed.
            Listen(toggle.ValueChanged, _ => UpdateSkillShow());
        }
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mSkillCardDetailType = (SkillCardDetailType)e.int1;
        // An object that is missing or of another type becomes null. Without a callback, a click
        // on Use only closes the screen.
        OnUseItemCB = e.object1 as Action<int>;
        mSkillCardInfo = e.object2 as SkillCardInfo;
        mSkillCardProp = Table.Instance.GetSkillCardProp(e.int2);
        if (mSkillCardProp is not { } card)
        {
            SLogger.ErrorFormat("mSkillCardProp is null, SkillCardId:{0}", e.int2);
            // Without a row there is nothing to draw, so the screen closes before any of its
            // controls are filled.
            OnClose();
            return;
        }

        foreach (var (i, icon) in mScript.imgIconStrengthenSkill.Index())
        {
            // A card with two choices gives null at index 2, which hides the third toggle.
            var choice = card.StrengthenSkills.ElementAtOrDefault(i);
            UIUtils.SetActive(StrengthenToggles[i], choice is not null);
            SetSprite(icon, choice is null ? null : UIUtils.GetSkillStrengthenIcon(choice.SkillId));
        }
        // Clears a choice left from the card shown before. It is silent because UpdateSkillShow
        // below draws the result once, after everything else is set.
        mScript.toggleGroupStrengthenSkill.SwitchAllOff(notify: false);
        ShowTypeTag(mScript.tagList, card.Type);
        UpdateCard();
        UpdateSkillShow();
    }

    protected override void OnCloseData()
    {
        // The view owns the preview item. Clearing the field as well makes the next opening create
        // a new one instead of updating a released one.
        mSkillCardItem?.Release();
        (mSkillCardItem, mSkillCardProp, mSkillCardInfo, OnUseItemCB) = (null, null, null, null);
        ShowRankScoreTips(false);
    }

    /// <summary>
    /// Logs a missing row itself, so callers only skip their drawing.
    /// </summary>
    private static SkillProp? FindSkill(int skillId)
    {
        var skill = Table.Instance.GetSkillProp(skillId);
        if (skill is null)
        {
            SLogger.ErrorFormat("Skill is null, skillId = {0}", skillId);
        }

        return skill;
    }

    private void UpdateCard()
    {
        if (mSkillCardProp is not { } card)
        {
            return;
        }

        if (mSkillCardDetailType == SkillCardDetailType.Self)
        {
            // Must come before the updates below, which read the level from this record. After an
            // upgrade it is how the new level gets in.
            mSkillCardInfo = Prepare.GetSkillCardInfo(card.Id);
        }

        UpdateValues(card.Id);
        UpdatePreview(card);
        UpdateButtons(card);
    }

    /// <summary>
    /// Draws the present level and what the next one adds. With 500 health units now and 600 at the
    /// next level, the text gives the gain of 100 units in points, while the next bar is filled for
    /// all 600.
    /// </summary>
    private void UpdateValues(int cardId)
    {
        if (Table.Instance.GetSkillCardLevel(cardId, Level) is not { } now)
        {
            return;
        }

        mScript.textNowHp.Value = $"{now.Health / UnitsPerPoint}";
        mScript.textNowAtk.Value = $"{now.Attack / UnitsPerPoint}";
        mScript.imgNowHp.FillAmount = Share(now.Health, MaxHp);
        mScript.imgNowAtk.FillAmount = Share(now.Attack, MaxAtk);

        if (Level >= MaxLevel)
        {
            // Nothing is left to gain, so texts and bars that the level before may have filled are
            // cleared.
            mScript.textAddHp.Value = mScript.textAddAtk.Value = "";
            mScript.imgNextHp.FillAmount = mScript.imgNextAtk.FillAmount = 0;
        }
        else if (Table.Instance.GetSkillCardLevel(cardId, Level + 1) is { } next)
        {
            mScript.textAddHp.Value = $"+{(next.Health - now.Health) / UnitsPerPoint}";
            mScript.textAddAtk.Value = $"+{(next.Attack - now.Attack) / UnitsPerPoint}";
            mScript.imgNextHp.FillAmount = Share(next.Health, MaxHp);
            mScript.imgNextAtk.FillAmount = Share(next.Attack, MaxAtk);
        }
        else
        {
            SLogger.ErrorFormat("nextSkillCardLevelProp == null, SkillCardId:{0}, Lv:{1}", cardId, Level + 1);
        }
    }

    private void UpdatePreview(SkillCardProp card)
    {
        // Create gives null when there is no record, so the field can stay null and a later update
        // tries again. The calls after it therefore allow for null.
        if (mSkillCardItem is null)
        {
            mSkillCardItem = SkillCardItem.Create(this, mScript.rectSkillItem, card, mSkillCardInfo);
            mSkillCardItem?.SetClickBtnRankScoreAction(_ => ShowRankScoreTips(true));
            mSkillCardItem?.SetButtonCrownTips(true);
        }
        else if (mSkillCardInfo is not null)
        {
            mSkillCardItem.UpdateItem(card, mSkillCardInfo);
        }
        if (FindSkill(card.SkillId) is { } skill)
        {
            // This text stays with the card's own skill, whatever toggle is on; the choice has its
            // own text in UpdateSkillShow.
            mScript.textSkillDesc.Value = LanMgr.Instance.GetText(skill.DesTextId);
        }
    }

    /// <summary>Shows the strengthen choice whose toggle is on, or else the card's own skill.</summary>
    private void UpdateSkillShow()
    {
        if (mSkillCardProp is not { } card)
        {
            return;
        }

        // With the second toggle on, the index is 1 and picks the second choice. With none on,
        // FindIndex gives -1, which ElementAtOrDefault turns into null, as it does an index past
        // the end. Null then stands for the card's own skill.
        var choice = card.StrengthenSkills.ElementAtOrDefault(
            Array.FindIndex(StrengthenToggles, toggle => toggle.IsOn)
        );
        if (FindSkill(choice?.SkillId ?? card.SkillId) is not { } skill)
        {
            return;
        }

        mScript.textSkillName.Value = LanMgr.Instance.GetText(skill.NameTextId);
        // Without a choice this invites no repetition: a fixed text stands here, as the skill's
        // own description is already in textSkillDesc.
        mScript.textStrengthenSkillDesc.Value = LanMgr.Instance.GetText(
            choice is null ? "skill_card_strengthen_default" : skill.DesTextId
        );
        mScript.textSkillCd.Value = CooldownText(skill);
        SetSprite(mScript.imgSkill, Picture(skill));
    }

    private void ShowRankScoreTips(bool isShow)
    {
        mScript.rectRankScoreTips.SetActive(isShow);
        UIUtils.SetActive(mScript.btnCloseRankScoreTips, isShow);
    }

    private void OnClickStory()
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.PrepareBattle, ClickAreaType.BtnCardStory);
        if (mSkillCardProp is { } card)
        {
            EventMgr.Instance.Dispatch(EEventType.CreateSkillCardStory, card.Id);
        }
    }
}
