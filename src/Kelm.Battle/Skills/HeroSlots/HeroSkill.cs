/*
 * Turns a list of card ids into numbered skill slots and handles the cast and level-up commands
 * for them. Init gives the cards consecutive slots, and AddSkill stores one pooled HeroSkillItem
 * per usable card in both a list and a slot dictionary, which the lookups read. CastSkill checks a
 * command and passes it to charSkillPreCast. HeroSkillLevelUp spends a skill point, may swap in a
 * strengthened skill, then raises the event and syncs. Release hands the items back to their pool,
 * so it has to come before Reset, which just forgets them.
 */
namespace Kelm.Battle;

/// <summary>A hero's skill cards as numbered slots, and its side of the cast and level-up commands.</summary>
public sealed class HeroSkill : EntityComponent
{
    private readonly List<HeroSkillItem> mSkills = new(4);
    /// <summary>
    /// Holds the same items as mSkills, keyed by slot; AddSkill writes both, and Release and Reset
    /// empty both.
    /// </summary>
    private readonly Dictionary<SkillSlotType, HeroSkillItem> mSkillSlot = new(4);

    /// <summary>Carries the skill's origin id.</summary>
    public BTEvent<int> OnSkillLevleUp { get; } = new();

    public bool Init(IEnumerable<int> skillCards)
    {
        InitSkillCard(skillCards);
        return true;
    }

    public List<HeroSkillItem> GetHeroSkills() => mSkills;

    public HeroSkillItem? GetHeroSkillItem(SkillSlotType slot) => mSkillSlot.GetValueOrDefault(slot);

    public int GetSkillIdBySlot(SkillSlotType slot) => GetHeroSkillItem(slot)?.SkillId ?? 0;

    public HeroSkillItem? GetHeroSkillItemByCardId(int card)
    {
        foreach (var item in mSkills)
        {
            if (item.SkillCardId == card)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>
    /// A missing card gives -1 here and in GetSlotByCardId, while an empty slot gives 0 in
    /// GetSkillIdBySlot; callers must test for the right one.
    /// </summary>
    public int GetSkillIdByCardId(int card) => GetHeroSkillItemByCardId(card)?.SkillId ?? -1;

    public int GetSlotByCardId(int card) => GetHeroSkillItemByCardId(card)?.Slot ?? -1;

    /// <summary>The command holds the slot and the target's handle, then the aimed point and direction as raws.</summary>
    public void CastSkill(SingleCommand skillCommand)
    {
        // The pattern needs at least three values and a slot from 0 to Skill3, so the enum cast
        // below stays in range. Data64 must hold six raws, the point at 0 to 2 and the direction
        // at 3 to 5; a shorter list drops the command.
        if (
            entity.charState.IsDead
            || skillCommand.Data
                is not [>= 0 and <= (int)SkillSlotType.Skill3 and var slot, var targetIndex, var targetEid, ..]
            || !CommandVectors.TryReadPosition(skillCommand.Data64, 0, out var position)
            || !CommandVectors.TryReadDirection(skillCommand.Data64, 3, out var direction)
        )
        {
            return;
        }
        var skillId = GetSkillIdBySlot((SkillSlotType)slot);
        var targetHandle = new ObjHandle(targetIndex, targetEid);
        var target = targetHandle.Get<Entity>();
        // A handle that resolves to nothing passes, so a cast at a bare point works; a target that
        // does resolve must be a hero or an NPC. Id 0 means the slot is empty.
        if (skillId != 0 && (target is null || target.entityType?.Type is GameEntityType.Hero or GameEntityType.Npc))
        {
            entity.charSkillPreCast.CastSkill(skillId, targetHandle, position, direction);
        }
    }

    public void HeroSkillLevelUp(int skillSlot, int strengthenId)
    {
        if (entity.heroData.SkillPoint < 1)
        {
            return;
        }
        if (GetHeroSkillItem((SkillSlotType)skillSlot) is not { } item)
        {
            SLogger.ErrorFormat("Skill not exist, skillSlot:{0}", skillSlot);
            return;
        }
        if (!item.LevelUp())
        {
            return;
        }
        // The point is taken after LevelUp has succeeded, so a skill already at the highest level
        // costs nothing.
        entity.heroData.ModifySkillPoint(-1);
        // The result is ignored because a refused choice leaves the level-up valid. It runs before
        // the sync so that the message carries the new StrengthenId.
        SetStrengthen(item, strengthenId);
        OnSkillLevleUp.Invoke(item.SkillId);
        Sync.SyncSkillLevelChange(entity.Eid, skillSlot, item.Level, item.StrengthenId);
    }

    /// <summary>Replaces a skill at the highest level by its card's choice of that number, counted from 1.</summary>
    public bool SetStrengthen(HeroSkillItem heroSkillItem, int strengthenId)
    {
        // With three choices, 1 to 3 are accepted and 2 picks index 1; 0 and 4 are refused. The
        // level test makes a choice possible just at the highest level.
        if (
            strengthenId < 1
            || heroSkillItem.Level != Table.Instance.GetGlobalInt(GlobalType.SkillLvMax)
            || Table.Instance.GetSkillCardProp(heroSkillItem.SkillCardId)?.StrengthenSkills is not { } choices
            || strengthenId > choices.Count
        )
        {
            return false;
        }
        entity.charSkill.ReplaceSkill(
            heroSkillItem.SkillId,
            choices[strengthenId - 1].SkillId,
            isResetCD: false,
            copySkill: true
        );
        heroSkillItem.SetStrengthenId(strengthenId);
        return true;
    }

    public override void Release()
    {
        foreach (var item in mSkills)
        {
            // Unsubscribes the item from its skill before the pool can hand it to another hero.
            item.Release();
        }
        ClassPoolMgr.Instance.ReturnAndClear(mSkills);
        mSkillSlot.Clear();
    }

    public override void Reset()
    {
        mSkills.Clear();
        mSkillSlot.Clear();
        OnSkillLevleUp.Clear();
    }

    // A card that yields no skill leaves its slot empty; the later cards keep their places.
    private void InitSkillCard(IEnumerable<int> skillCards)
    {
        var slot = SkillSlotType.Skill1;
        foreach (var card in skillCards)
        {
            AddSkill(slot++, card);
        }
    }

    private void AddSkill(SkillSlotType slot, int skillCardId)
    {
        if (Table.Instance.GetSkillCardProp(skillCardId) is not { } card)
        {
            SLogger.ErrorFormat("SkillCardProp is null, SkillCardId:{0}", skillCardId);
            return;
        }
        if (entity.charSkill.AddSkill(card.SkillId) is not { } skill)
        {
            // Leaves before an item is taken from the pool, so nothing has to be given back.
            return;
        }
        var item = ClassPoolMgr.Instance.Get<HeroSkillItem>();
        item.Init((int)slot, skillCardId, skill);
        mSkills.Add(item);
        mSkillSlot[slot] = item;
    }
}
