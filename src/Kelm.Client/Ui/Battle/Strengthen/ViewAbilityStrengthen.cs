/*
 * Offers the strengthening options of one skill card and sends the picked one to the battle.
 * OnCreateData takes the skill from the opening event, looks up its card and creates one item per
 * option. A pick runs Choose, which sends the command, plays a sound, announces where the pick
 * came from and closes the view. mItemsDic holds the live items until OnCloseData releases them,
 * and serves the guide lookup and SetAllNormal meanwhile.
 */
using Proto.Storage;

namespace Kelm.Game;

/// <summary>The choice of a strengthening, which a skill's last level brings.</summary>
public sealed class ViewAbilityStrengthen : ViewBase<ScriptAbilityStrengthen>
{
    /// <summary>By the option's index in its card.</summary>
    private readonly Dictionary<int, AbilityStrengthenItem> mItemsDic = [];

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mAsyncLoadEnable = false;
        OpensOn(EEventType.CreateAbilityStrengthen, EEventType.CloseAbilityStrengthen);
        // A payload of another type becomes null here, and Place then leaves the window where it
        // is.
        Shows(EEventType.UpdateRectSkillStrengthenPosition, e => Place(e.object1 as BattleElementLayoutProp));
        Shows(EEventType.SystemOnResumeGame, _ => SetAllNormal());
    }

    /// <summary>The choice's window while it is on screen; none otherwise.</summary>
    public RectTransform? GetShownWindow() => IsShowing() && IsResLoadFinish() ? mScript.rectWnd : null;

    /// <summary>
    /// The first number in para is the option's zero-based index; an empty list or an index without
    /// an item gives null.
    /// </summary>
    public override SceneObject? GetGuideButton(GuideButtonType guideButtonType, IReadOnlyList<int> para) =>
        guideButtonType == GuideButtonType.SkillStrengthen && para is [var index, ..]
            ? mItemsDic.GetValueOrDefault(index)?.GetStrengthenBtn()
            : null;

    protected override void OnCreateData(CoreEvent e)
    {
        if (e.object1 is not SkillInfo skill || Table.Instance.GetSkillCardProp(skill.SkillCardId) is not { } card)
        {
            OnClose();
            return;
        }
        // Zip ends with the shorter list, so an option without a parent rect gets no item.
        foreach (var (index, (option, parent)) in card.StrengthenSkills.Zip(mScript.rectParents).Index())
        {
            if (CreateItem<AbilityStrengthenItem>(ESubItemType.AbilityStrengthenItem, parent) is not { } item)
            {
                continue;
            }

            // The command counts options from 1 while mItemsDic counts from 0: the first option is
            // stored under 0 and sent as 1.
            item.Init(option, from => Choose(skill.SkillSlot, index + 1, from), SetAllNormal);
            mItemsDic[index] = item;
        }
        Place(BattleSystem.Instance.BattleLayoutMgr?.GetLayoutProp(EBattleLayoutElementType.RectSkillStrengthen));
    }

    protected override void OnCloseData()
    {
        foreach (var item in mItemsDic.Values)
        {
            item.Release();
        }

        mItemsDic.Clear();
    }

    private void Place(BattleElementLayoutProp? place)
    {
        if (place is not null)
        {
            ControlPlacement.Apply(mScript.rectWnd, place);
        }
    }

    private void SetAllNormal()
    {
        foreach (var item in mItemsDic.Values)
        {
            item.SetLarge(false);
        }
    }

    /// <summary>
    /// Closes last, after the pick's position has been passed on, because closing releases the
    /// items.
    /// </summary>
    private void Choose(int slot, int strengthenId, Vector3 from)
    {
        BattleCommands.SkillUp(slot, strengthenId);
        AudioMgr.Instance.SoundMgr.PlaySound(Table.Instance.GetGlobalInt(GlobalType.SelectSkillDirectionSoundId));
        EventMgr.Instance.Dispatch(EEventType.SetSkillStrengthenAnimationPos, slot, from.X, from.Y, from.Z);
        OnClose();
    }
}
