/*
 * Changes which skill a slot holds or which skill row it executes. ReplaceSkill swaps the whole
 * skill for another, while CopySkill and RandSkill keep the skill and give it a new executor
 * through SwitchRow. All three end in DealSkillExeInherit, so that a switch does not wipe out a
 * running cooldown; only ReplaceSkill can ask for a reset. Events are raised last, when the new
 * state is in place.
 */
namespace Kelm.Battle;

// Replacing, copying and drawing skills.
public sealed partial class CharSkill
{
    public void ReplaceSkill(int oldOriginSkillId, int newOriginSkillId, bool isResetCD, bool copySkill)
    {
        if (oldOriginSkillId == newOriginSkillId)
        {
            return;
        }
        if (GetSkill(oldOriginSkillId) is not { } oldSkill)
        {
            SLogger.ErrorFormat(
                "ReplaceSkill Error, Old Skill Not Exist, EntityName:{0}, SkillId:{1}",
                entity.Name,
                oldOriginSkillId
            );
            return;
        }
        // Added before the old skill is removed, because the level, executed row and cooldown are
        // still read from the old one. If adding fails, the old skill stays.
        if (AddSkill(newOriginSkillId) is not { } newSkill)
        {
            return;
        }
        // Must come before the random branch below, which passes newSkill.Level on to the
        // executor.
        newSkill.SetLevel(oldSkill.Level);
        // Carries a copied or drawn row over to the replacement, provided that the new skill is
        // itself of a copying or random kind. A copied row keeps its executor's level; a drawn row
        // takes the new skill's level.
        if (copySkill && (newSkill.IsCopySkill || newSkill.IsRandSkill) && oldSkill.SkillExe is { } oldExe)
        {
            if (oldSkill.ExeCreateType == ExeSkillCreateType.Copy)
            {
                newSkill.ChangeExeSkill(oldExe.Prop, ExeSkillCreateType.Copy, oldExe.ExeSkillLevel);
            }
            else if (oldSkill.ExeCreateType == ExeSkillCreateType.Rand)
            {
                newSkill.ChangeExeSkill(oldExe.Prop, ExeSkillCreateType.Rand, newSkill.Level);
            }
        }
        // Runs after a possible ChangeExeSkill, so that the cooldown lands on the executor that
        // will really be used.
        DealSkillExeInherit(isResetCD, oldSkill.SkillExe, newSkill.SkillExe);
        RemoveSkill(oldOriginSkillId);
        // The old skill's own listeners receive the new skill object, then the listeners of this
        // component receive the two ids.
        oldSkill.OnReplaceSkill.Invoke(oldOriginSkillId, newSkill);
        OnReplaceSkill.Invoke(oldOriginSkillId, newOriginSkillId);
    }

    /// <summary>The copying skill keeps its origin id and slot, but executes the copied skill's row.</summary>
    public bool CopySkill(int copyToOriginSkillId, int copyFromOriginSkillId)
    {
        if (copyToOriginSkillId == copyFromOriginSkillId)
        {
            return false;
        }
        if (GetSkill(copyFromOriginSkillId) is not { SkillExe: { } copied } from)
        {
            SLogger.ErrorFormat("要复制的技能不存在：{0}", copyFromOriginSkillId);
            return false;
        }
        // A copying skill can serve as a source only while it executes a copied row; otherwise it
        // has nothing of its own to pass on. The next check applies the same rule to random
        // skills.
        if (from.IsCopySkill && from.ExeCreateType != ExeSkillCreateType.Copy)
        {
            SLogger.ErrorFormat("不能复制复制技能，copySkillId:{0}", copyFromOriginSkillId);
            return false;
        }
        if (from.IsRandSkill && from.ExeCreateType != ExeSkillCreateType.Rand)
        {
            SLogger.ErrorFormat("不能复制随机技能，copySkillId:{0}", copyFromOriginSkillId);
            return false;
        }
        if (GetSkill(copyToOriginSkillId) is not { } to)
        {
            SLogger.ErrorFormat("复制技能，技能不存在：{0}", copyToOriginSkillId);
            return false;
        }
        // Already executing the skill asked for, so nothing changes and no event is raised.
        if (to.SkillExe?.ExeSkillId == copyFromOriginSkillId)
        {
            return false;
        }
        // The copy runs at the level of the copied executor, not at that of the copying skill.
        SwitchRow(to, copied.Prop, ExeSkillCreateType.Copy, copied.ExeSkillLevel);
        to.OnCopySkill.Invoke(to);
        return true;
    }

    /// <summary>Makes a random skill execute one drawn from the skill cards of all heroes.</summary>
    public bool RandSkill(int skillId)
    {
        if (GetSkill(skillId) is not { } skill)
        {
            return false;
        }
        if (!skill.IsRandSkill)
        {
            SLogger.Error("不是随机技能");
            return false;
        }
        // An id of 0 means no usable skill, either because nothing was drawn or because the card
        // was not found.
        var exeSkillId = BattleUtil.GetRandomSkill() is { } drawn ? ChooseRandExeSkillId(drawn, skill) : 0;
        if (exeSkillId == 0)
        {
            return false;
        }
        if (Table.Instance.GetSkillProp(exeSkillId) is not { } prop)
        {
            SLogger.ErrorFormat("SkillProp is null. id:{0}", exeSkillId);
            return false;
        }
        // Unlike a copy, a drawn row runs at the level of the drawing skill.
        SwitchRow(skill, prop, ExeSkillCreateType.Rand, skill.Level);
        skill.OnRandSkill.Invoke(skill);
        return true;
    }

    private static void SwitchRow(Skill skill, SkillProp prop, ExeSkillCreateType createType, int level)
    {
        // Read before ChangeExeSkill runs, because the old executor is needed as the source of the
        // cooldown.
        var previous = skill.SkillExe;
        DealSkillExeInherit(resetCd: false, previous, skill.ChangeExeSkill(prop, createType, level));
    }

    // The drawn skill is strengthened exactly when the drawing skill is at the highest level.
    private static int ChooseRandExeSkillId(Skill copyFromSkill, Skill copyToSkill)
    {
        var maxLevel = Table.Instance.GetGlobalInt(GlobalType.SkillLvMax);
        var (fromAtMax, toAtMax) = (copyFromSkill.Level == maxLevel, copyToSkill.Level == maxLevel);
        SLogger.Info(
            (toAtMax, fromAtMax) switch
            {
                (true, true) => "复制和被复制技能都是满级，直接取被复制技能ID",
                (false, true) => "复制技能非满级，被复制技能满级，取被复制技能所在卡牌的初始技能",
                (true, false) => "复制技能满级，被复制技能非满级，取被复制技能所在卡牌的随机一个强化方向技能",
                (false, false) => "复制技能非满级，被复制技能非满级，直接取被复制技能ID",
            }
        );
        var executedId = copyFromSkill.SkillExe?.ExeSkillId ?? 0;
        // Both at the highest level or both below it: the strength already matches, so the drawn
        // skill's current row is taken as it is.
        if (fromAtMax == toAtMax)
        {
            return executedId;
        }
        var card = BattleUtil.GetCardPropBySkillId(
            copyFromSkill.OwnerHandle.Get<Entity>(),
            copyFromSkill.OriginSkillId
        );
        if (card is null)
        {
            SLogger.ErrorFormat("CardProp is null, skill_id:{0}", copyFromSkill.OriginSkillId);
            return 0;
        }
        // With a highest level of 5, a drawn skill at 5 and a drawing skill at 3 lead here, to the
        // card's basic skill. The reverse goes on to pick one of the card's strengthened skills.
        if (fromAtMax)
        {
            return card.SkillId;
        }
        // Drawn even from an empty list: every client must advance the generator equally.
        var index = FPMathUtils.Range(0, card.StrengthenSkills.Count - 1);
        // An index outside the list, as with a card that has no strengthened skills, falls back to
        // the row that the drawn skill executes.
        return index >= 0 && index < card.StrengthenSkills.Count ? card.StrengthenSkills[index].SkillId : executedId;
    }

    /// <summary>Starts a new executor from the cooldown state of the one that it replaces.</summary>
    private static void DealSkillExeInherit(bool resetCd, SkillExeBase? fromSkillExe, SkillExeBase? toSkillExe)
    {
        // The new executor keeps the state it was created with.
        if (resetCd)
        {
            return;
        }
        // A missing executor on either side matches none of the typed pairs and ends in the logged
        // default.
        switch (fromSkillExe, toSkillExe)
        {
            case (SkillExeStage from, SkillExeStage to):
                if (from.CdOwed >= 1)
                {
                    to.StartCdWithPara(from.CdOwed, from.UseCd);
                }
                break;
            case (SkillExeCount from, SkillExeStage to):
                // Cooldown passes on only when no casts are left. With one still in stock the old
                // skill was usable, so the new one starts ready.
                if (from.CurCount < 1 && from.CdLeft >= 1)
                {
                    to.StartCdWithPara(from.CdLeft, from.UseCd);
                }
                break;
            case (SkillExeStage from, SkillExeCount to):
                // A stage executor has no stock to hand over, so readiness becomes a count: 1 if
                // less than 1 of cooldown is owed, otherwise 0.
                to.SetDefaultCanCastCount(from.CdOwed < 1 ? 1 : 0);
                break;
            case (SkillExeCount from, SkillExeCount to):
                to.SetDefaultCanCastCount(from.CurCount);
                break;
            default:
                SLogger.Error("unsupported");
                break;
        }
    }
}
