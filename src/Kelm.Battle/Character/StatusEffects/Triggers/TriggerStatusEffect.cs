/*
 * Decides whether an event fires this effect and runs the resulting effect group. The container
 * first calls CheckCondition, which only compares, and then DealTrigger, which applies the limits
 * on count and interval, draws against the rate and records the firing before the group runs. Init
 * must precede both, since the table entry behind nearly every property is missing until then.
 * Adding an installer again restarts the effect rather than stacking a second one.
 */
using Cond = RES.TriggerStatusEffectConditionType;

namespace Kelm.Battle;

/// <summary>A status effect that fires an effect group when an event of its owner meets its condition.</summary>
public sealed class TriggerStatusEffect : SharedStatusEffect
{
    private TriggerStatusEffectProp? mTriggerStatusEffectProp;
    private int mLastTriggerTime;

    public int CurTriggerCount { get; private set; }

    /// <summary>The first value of the event that fired last, for the effect group to read.</summary>
    public int CurTirggerParam { get; private set; }

    public override int ID => Prop.Id;
    public override StatusEffectCategory Category => StatusEffectCategory.Trigger;
    public override StatusEffectType Type => Prop.StatusEffectType;
    public override bool IsDeadClear => Prop.CanDeadClear;
    public string Name => Prop.Name;
    public Cond Condition => Prop.Condition;
    public int MaxTriggerCount => Prop.MaxTriggerCount;
    /// <summary>
    /// A missing entry reads as 0, which some conditions take to mean that anything will do.
    /// </summary>
    public int ConditionParam1 => Prop.ConditionParam.Count > 0 ? Prop.ConditionParam[0] : 0;
    public int ConditionParam2 => Prop.ConditionParam.Count > 1 ? Prop.ConditionParam[1] : 0;

    protected override int SkillEffectId => Prop.SkillEffectId;

    /// <summary>
    /// Throws before Init and after Reset, so use of a pooled effect shows up at once instead of
    /// working on empty data.
    /// </summary>
    private TriggerStatusEffectProp Prop => mTriggerStatusEffectProp ?? throw NotInstalled();

    public void Init(
        TriggerStatusEffectProp prop,
        ObjHandle installerHandle,
        Entity owner,
        CastSkillEffectParam? castSkillEffectParam
    )
    {
        Init(owner, prop.Duration);
        mTriggerStatusEffectProp = prop;
        // Set back by one interval so that the first event can fire at once: at time 5000 with an
        // interval of 2000 this stores 3000, and the elapsed 2000 is no longer below the interval.
        mLastTriggerTime = BattleTimer.CombatTime - prop.TriggerInterval;
        AppendInstaller(installerHandle, castSkillEffectParam);
    }

    public override void AddInstaller(ObjHandle installerHandle, CastSkillEffectParam? castSkillEffectParam)
    {
        RestartTime();
        // Only the count starts afresh. The time of the last firing stays, so a refresh does not
        // cut the interval short.
        CurTriggerCount = 0;
        if (HasInstaller(installerHandle))
        {
            PromoteInstaller(installerHandle, castSkillEffectParam);
        }
        else
        {
            AppendInstaller(installerHandle, castSkillEffectParam);
        }

        ReportUpdate();
    }

    public bool CheckCondition(Cond condition, int param1, int param2)
    {
        if (condition != Condition)
        {
            return false;
        }

        var wanted = ConditionParam1;
        // For damage the parameter is a bit mask: wanted 6 accepts type 2, as 6 & 2 is 2, but not
        // type 1. Where 0 is not named as a wildcard, the last case compares exactly, so a wanted
        // 0 matches only an event that passes 0. SkillType.All skips the lookups, and with them
        // the excluded origin.
        return condition switch
        {
            Cond.TakeDamage or Cond.Damage => wanted == 0 || (param1 & wanted) > 0,
            Cond.CastSkill => wanted == (int)SkillType.All || (!IsExcludedOrigin(param2) && HasWantedSkillType(param1)),
            Cond.CastOriginSkill => wanted == (int)SkillType.All || HasWantedSkillType(param1),
            Cond.HeroLevelUp => wanted == 0 || param1 >= wanted,
            Cond.ChangeCurMapFaction
            or Cond.OperationKillTarget
            or Cond.OperationDeadDamage
            or Cond.SkillLevelUp
            or Cond.RandSkillCdOver => wanted == 0 || param1 == wanted,
            Cond.BreakSkill or Cond.BreakSubSkill or Cond.ShakeJoystick => true,
            _ => param1 == wanted,
        };
    }

    public void DealTrigger(ObjHandle triggerHandle, int param)
    {
        // These gates come before the draw, so an event stopped here uses up no random number. A
        // maximum of 0 means that the effect never fires, since the count starts at 0.
        if (
            NeedDelete
            || CurTriggerCount >= MaxTriggerCount
            || BattleTimer.CombatTime - mLastTriggerTime < Prop.TriggerInterval
        )
        {
            return;
        }

        // Drawn even when the rate is 0 or 100: every client must advance the generator equally.
        if (FPMathUtils.Range(1, 100) > Prop.TriggerRate)
        {
            return;
        }

        // Recorded first, because the group may raise the very event that fired it.
        CurTirggerParam = param;
        mLastTriggerTime = BattleTimer.CombatTime;
        CurTriggerCount++;
        DoTriggerSkillEffect(triggerHandle);
    }

    public override void Reset()
    {
        mTriggerStatusEffectProp = null;
        mLastTriggerTime = CurTriggerCount = CurTirggerParam = 0;
        base.Reset();
    }

    /// <summary>
    /// Reads the field and not Prop, so that a missing table entry prints as blank instead of
    /// throwing.
    /// </summary>
    public override string ToString() =>
        $"[trigger_status_effect] id:{mTriggerStatusEffectProp?.Id} name:{mTriggerStatusEffectProp?.Name} duration:{Duration} "
        + $"elapse:{Elapse} cur_trigger_count:{CurTriggerCount} last_trigger_time:{mLastTriggerTime} "
        + $"need_delete:{NeedDelete}";

    protected override void End()
    {
        // Set before Uninstall, so that DealTrigger refuses events raised while the effect is
        // being taken down.
        NeedDelete = true;
        Uninstall();
        ClearInstallers();
    }

    /// <summary>
    /// A second parameter of 0 or less excludes nothing, and neither does an origin skill that the
    /// table lacks.
    /// </summary>
    private bool IsExcludedOrigin(int originSkillId) =>
        ConditionParam2 > 0 && Table.Instance.GetSkillProp(originSkillId)?.FuncType == (SkillFuncType)ConditionParam2;

    private bool HasWantedSkillType(int skillId)
    {
        var skillProp = Table.Instance.GetSkillProp(skillId);
        if (skillProp is null)
        {
            SLogger.ErrorFormat("skillProp == null, skillId:{0}", skillId);
        }

        // An unknown skill yields null here, which equals no skill type, so the condition fails
        // after the log entry.
        return skillProp?.SkillType == (SkillType)ConditionParam1;
    }

    private void DoTriggerSkillEffect(ObjHandle triggerHandle)
    {
        // An effect without a group still counts as fired, because DealTrigger has already
        // recorded the use and the time.
        if (Prop.TriggerSkillEffectId < 1)
        {
            return;
        }

        var target = Resolve(Prop.SkillEffectTarget, triggerHandle);
        // The installer's cast parameters go along only when the installer is the one acting. A
        // target that does not resolve is passed as a default handle.
        SkillEffectGroup.DoEffectGroupForTriggerStatusEffect(
            Prop.TriggerSkillEffectId,
            Resolve(Prop.SkillEffectTrigger, triggerHandle),
            new TargetParam(target?.handle ?? default, 0),
            Owner.transform.Position,
            Prop.SkillEffectTrigger == TriggerStatusEffectTargetType.Installer ? CastSkillEffectParam : null,
            this
        );
    }

    /// <summary>
    /// Can return null, for a role not listed or a handle that no longer leads to an entity.
    /// </summary>
    private Entity? Resolve(TriggerStatusEffectTargetType role, ObjHandle triggerHandle) =>
        role switch
        {
            TriggerStatusEffectTargetType.Owner => Owner,
            TriggerStatusEffectTargetType.Trigger => triggerHandle.Get<Entity>(),
            TriggerStatusEffectTargetType.Installer => Installer,
            _ => null,
        };
}
