/*
 * Keeps the skill buttons by slot and passes battle events on to them. AddSkill creates a button,
 * ReplaceSkill swaps or removes one, and the update methods reach a single slot or the whole bar
 * through ForEach. All buttons share one joystick and one team-mate selector.
 */
namespace Kelm.Game;

/// <summary>The skill bar: a button for each skill slot of the player's hero.</summary>
public sealed class SubViewBattleSkill(
    ViewBase view,
    IReadOnlyList<RectTransform> itemParents,
    ScriptSelectSelfGroupHeroItem selectorScript,
    SkillJoystick joystick
)
{
    private readonly OrderedDictionary<int, BattleSkillItem> mSkillItemDic = [];
    /// <summary>
    /// Keyed by slot; a start waits here until ReplaceSkill puts a skill in that slot.
    /// </summary>
    private readonly Dictionary<int, Vector3> mStrengthAnimationPosDic = [];
    private readonly SelectSelfGroupHeroItem mSelectSelfGroupHeroItem = new(selectorScript);

    /// <summary>Null for an empty slot.</summary>
    public BattleSkillItem? this[int slot] => mSkillItemDic.GetValueOrDefault(slot);

    public void Release()
    {
        // Buttons go first, because releasing one sends the selector home if it is sitting there.
        ForEach(item => item.Release());
        mSkillItemDic.Clear();
        mSelectSelfGroupHeroItem.Release();
    }

    public void AddSkill(SkillInfo skill)
    {
        var slot = skill.SkillSlot;
        // The button already in the slot is kept and the new skill is dropped, so a slot must be
        // emptied before it is filled again.
        if (mSkillItemDic.ContainsKey(slot))
        {
            SLogger.ErrorFormat("battle_skill_item_already_exist, SkillSlot:{0}", slot);
            return;
        }
        if (
            itemParents.ElementAtOrDefault(slot) is not { } parent
            || view.CreateItem<BattleSkillItem>(ESubItemType.BattleSkillItem, parent) is not { } item
        )
        {
            return;
        }

        // The callback refreshes the whole bar, which lets a click on one button reset the open
        // and close buttons of the others.
        item.Init(view, skill, joystick, mSelectSelfGroupHeroItem, UpdateSkillLevelUpBtnState);
        mSkillItemDic[slot] = item;
    }

    public void ReplaceSkill(int oldSlot, SkillInfo? skill)
    {
        // The old slot and the new skill's slot may differ, so only the old one is emptied here. A
        // null skill just leaves it empty.
        if (mSkillItemDic.Remove(oldSlot, out var old))
        {
            old.Release();
        }

        if (skill is null)
        {
            return;
        }

        AddSkill(skill);
        // Taken out whether or not a button was created, so an old start cannot serve a later
        // replacement.
        if (mStrengthAnimationPosDic.Remove(skill.SkillSlot, out var start))
        {
            this[skill.SkillSlot]?.SetStrengthAnimationPos(start);
        }
    }

    /// <summary>Where the icon of the chosen strengthening flies in from, once the battle has replaced the skill.</summary>
    public void SetSkillStrengthenAnimationPos(int slot, Vector3 start) => mStrengthAnimationPosDic[slot] = start;

    public void UpdateLiveState(int eid, bool isAlive)
    {
        // Runs for every hero, since the selector ignores ids it does not list. The rest concerns
        // only the player's own.
        mSelectSelfGroupHeroItem.UpdateHeroLiveState(eid, isAlive);
        if (!BattleSystem.Instance.IsSelfHero(eid))
        {
            return;
        }

        if (!isAlive)
        {
            CancelAllSkill();
        }

        ForEach(item => item.SetDiedMaskEnable(!isAlive));
    }

    public void UpdateSkillLevel(int slot, int level)
    {
        this[slot]?.UpdateLevel(level);
        this[slot]?.PlayLevelUpEffect();
        // Skill points belong to the hero, so spending one can change what every other button
        // offers.
        UpdateSkillLevelUpBtnState();
    }

    public void UpdateSkillLevelUpBtnState() => ForEach(item => item.UpdateLevelUpBtnState());

    public void CancelAllSkill() => ForEach(item => item.CancelSkill());

    public void OnUpdateHeroPos() => ForEach(item => item.OnUpdateHeroPos());

    public void ForbidSkill(bool isForbidden) => ForEach(item => item.SetForbid(isForbidden));

    private void ForEach(Action<BattleSkillItem> action)
    {
        // The action must not add or remove buttons: changing the dictionary during the loop makes
        // the enumerator throw.
        foreach (var item in mSkillItemDic.Values)
        {
            action(item);
        }
    }
}
