namespace Kelm.Battle;

/// <summary>
/// Picks a target for a hero's normal attack, walks into range and casts it; a taunt overrides the choice. A hero that
/// attacks by itself while nobody steers it keeps its search ring around where it was left: it walks after no target
/// outside that ring, so that fight after fight does not draw it away up the lane.
/// </summary>
public sealed partial class HeroAutoAttack : EntityComponent
{
    /// <summary>The master switch, which the tutorial turns.</summary>
    public bool autoAttackEnable;

    private bool mSelfCtrlAttackTickEnable;
    private int mNormalAttackSkill;
    private FP mSearchSqrRange;
    private SubSkillProp? mCurSubSkillProp;
    private ObjHandle mTauntTarget;
    private bool mAiCtrl;

    /// <summary>Where the hero was left: the middle of the ring in which it pursues while nobody steers it.</summary>
    private FPVector2 mLeftAt;

    /// <summary>The hero has been moved or let go, and is taken to be left where it next stands still.</summary>
    private bool mIsLeaving;

    public AutoAttackType AutoAttackType { get; set; }

    /// <summary>Off while the hero is steered, runs for the AI or channels.</summary>
    public bool AutoAttackTickEnable { get; set; }

    /// <summary>The AI drives the hero, so it attacks whatever the player's attack mode.</summary>
    public bool AiCtrl
    {
        get => mAiCtrl;
        set
        {
            if (mAiCtrl != value)
            {
                mAiCtrl = value;
                mIsLeaving = true;
            }
        }
    }
    public FP MaxCastSqrRange { get; set; }
    public ObjHandle CurCastTargetHandle { get; set; }

    public BTEvent OnPursueTarget { get; } = new();
    public BTEvent OnNoSearchTarget { get; } = new();

    public void Init(int heroId)
    {
        if (Table.Instance.GetHeroProp(heroId) is not { } prop)
        {
            SLogger.ErrorFormat("HeroProp is null. id:{0}", heroId);
            return;
        }
        autoAttackEnable = AutoAttackTickEnable = mIsLeaving = true;
        AutoAttackType =
            entity.hero.AttackMode == Hero.AutomaticAttackMode ? AutoAttackType.Auto : AutoAttackType.SelfCtrl;
        mNormalAttackSkill = prop.NormalAttackId;
        mSearchSqrRange = CharacterQueries.SqrLength(prop.SearchRadius);
        SetCastRange(mNormalAttackSkill);

        entity.RegisterTick(Tick);
        entity.charTaunt.OnSetTarget.Add(OnSetTauntTarget);
        entity.charTaunt.OnClearTarget.Add(OnClearTauntTarget);
        entity.charState.OnDead.Add(OnDead);
        entity.charSkill.OnReplaceSkill.Add(OnReplaceSkill);
    }

    public void SetCastRange(int skillId)
    {
        if (entity.NextSubSkillId(skillId) is not { } id || Table.Instance.GetSubSkillProp(id) is not { } subSkill)
        {
            return;
        }

        mCurSubSkillProp = subSkill;
        MaxCastSqrRange = CharacterQueries.SqrLength(subSkill.MaxCastRange);
    }

    /// <param name="enable">Whether the hero may attack by itself.</param>
    /// <param name="agent">The AI is asking; the run that it has just ordered is left alone.</param>
    public void SetAutoAttack(bool enable, bool agent = false)
    {
        if (mSelfCtrlAttackTickEnable && !enable)
        {
            mSelfCtrlAttackTickEnable = false;
            ClearTarget();
        }
        if (enable == AutoAttackTickEnable)
        {
            return;
        }

        AutoAttackTickEnable = enable;
        ClearTarget();
        if (!enable && !agent)
        {
            entity.charMovement.StopPathfinding();
        }
    }

    /// <summary>
    /// Steering, a mode change, a death or a return to the spawn: the hero's ring moves to where it next stands still.
    /// </summary>
    public void ClearTarget()
    {
        mIsLeaving = true;
        CurCastTargetHandle = default;
        entity.heroSearchTarget.ClearTarget();
    }

    /// <summary>The attack button: attacks at once, and goes on until the hero is steered.</summary>
    public void ManualAttack()
    {
        if (!entity.heroSearchTarget.HasAttackTarget())
        {
            return;
        }

        mSelfCtrlAttackTickEnable = true;
        AttackTick();
    }

    /// <summary>The player has acted: where the hero comes to rest is where the player left it.</summary>
    public void Leave() => mIsLeaving = true;

    public bool IsAttackTargetValid() => CurCastTargetHandle.GetLiving() is not null;

    public bool SearchNextTarget()
    {
        if (GetSearchTarget())
        {
            return true;
        }

        OnNoSearchTarget.Invoke();
        return false;
    }

    public bool GetSearchTarget()
    {
        var target = mTauntTarget.Get<Entity>() ?? ChooseTarget();
        CurCastTargetHandle = target?.handle ?? default;
        return target is not null;
    }

    public override void Reset()
    {
        autoAttackEnable = AutoAttackTickEnable = mAiCtrl = mSelfCtrlAttackTickEnable = mIsLeaving = false;
        mLeftAt = FPVector2.Zero;
        AutoAttackType = AutoAttackType.Auto;
        mNormalAttackSkill = 0;
        mCurSubSkillProp = null;
        mSearchSqrRange = MaxCastSqrRange = FP._0;
        mTauntTarget = CurCastTargetHandle = default;
        OnPursueTarget.Clear();
        OnNoSearchTarget.Clear();
    }

    private Entity? ChooseTarget() =>
        mCurSubSkillProp is { } subSkill
            ? entity.heroSearchTarget.GetTargetByCondition(
                subSkill.AutoTargetData,
                subSkill.AutoSearchTargetInfo,
                entity,
                includeDead: false,
                subSkill.CheckView,
                subSkill.OnlyCheckGrassView,
                includeImmuneSelect: false,
                isNormalAttack: true
            )
            : null;

    private void Tick()
    {
        if (mIsLeaving && IsStandingStill())
        {
            mIsLeaving = false;
            mLeftAt = entity.transform.Position.XZ;
        }

        if (AiCtrl || AutoAttackType == AutoAttackType.Auto || mSelfCtrlAttackTickEnable || entity.charStatus.IsTaunt)
        {
            AttackTick();
        }
    }

    private void AttackTick()
    {
        if (!autoAttackEnable || entity.charState.IsDead || entity.invade.IsInInvadingOrBacking())
        {
            return;
        }

        if (entity.charStatus.IsTaunt)
        {
            TauntTick();
        }
        else if (AutoAttackTickEnable || mSelfCtrlAttackTickEnable)
        {
            TargetTick();
        }
    }

    private void TauntTick()
    {
        if (mTauntTarget.GetLiving() is { } taunter)
        {
            Engage(taunter);
        }
    }

    private void TargetTick()
    {
        if (!IsAttackTargetValid())
        {
            ReplaceTarget();
        }

        if (CurCastTargetHandle.Get<Entity>() is not { } target)
        {
            return;
        }

        if (SqrGroundDistanceTo(target) > mSearchSqrRange || IsBeyondTheRing(target))
        {
            ReplaceTarget();
        }
        else
        {
            Engage(target);
        }
    }

    private void ReplaceTarget()
    {
        entity.heroSearchTarget.RemoveAttackTarget(CurCastTargetHandle);
        SearchNextTarget();
    }

    private void Engage(Entity target)
    {
        if (SqrGroundDistanceTo(target) >= MaxCastSqrRange)
        {
            OnPursueTarget.Invoke();
            entity.charMovement.StartRunTo(target);
        }
        else if (entity.charSkill.CanCastSkill(mNormalAttackSkill))
        {
            entity.charMovement.StopPathfinding();
            CastAt(target);
        }
    }

    private void CastAt(Entity target)
    {
        var aim = target.transform.Position;
        var offset = aim - entity.transform.Position;
        var facing = offset.XZ.XOY.Normalized;
        if (facing != FPVector3.Zero)
        {
            entity.transform.SetRotation(facing, immediate: true);
        }

        entity.charSkill.CastSkill(mNormalAttackSkill, aim, offset.Normalized, CurCastTargetHandle);
    }

    private bool IsStandingStill() =>
        entity.charMovement.CharMoveType == ECharMoveType.None && !entity.charMoveMagic.IsInMoveMagic();

    // Only the automatic attack of a hero that nobody drives is held to the ring, and only for a walk: a target already
    // in reach is struck wherever it stands.
    private bool IsBeyondTheRing(Entity target) =>
        !mAiCtrl
        && !mSelfCtrlAttackTickEnable
        && AutoAttackType == AutoAttackType.Auto
        && SqrGroundDistanceTo(target) >= MaxCastSqrRange
        && FPVector2.DistanceSquared(mLeftAt, target.transform.Position.XZ) > mSearchSqrRange;

    private FP SqrGroundDistanceTo(Entity other) =>
        FPVector2.DistanceSquared(entity.transform.Position.XZ, other.transform.Position.XZ);

    private void OnSetTauntTarget(ObjHandle taunter)
    {
        mTauntTarget = taunter;
        SearchNextTarget();
    }

    private void OnClearTauntTarget() => OnSetTauntTarget(default);

    private void OnDead(Entity dead, Entity? killer) => CurCastTargetHandle = default;

    private void OnReplaceSkill(int oldSkillId, int newSkillId)
    {
        if (oldSkillId != mNormalAttackSkill)
        {
            return;
        }

        mNormalAttackSkill = newSkillId;
        SetCastRange(newSkillId);
    }
}
