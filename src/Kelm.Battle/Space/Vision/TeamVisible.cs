/*
 * Works out how one entity appears to one enemy team and sends each change of status through
 * SyncMgr. Tick compares the team's sight with the grass the entity stands in: it shows the entity
 * when both allow, and hides it after a delay when they do not. Grass events keep the handle that
 * these tests rely on. Casts and hits leave the status alone; they create a temporary view for the
 * enemy, whose finds reach Tick through the TeamView.
 */
namespace Kelm.Battle;

/// <summary>Whether one entity is shown to one enemy team: plainly, half hidden in grass, or not at all.</summary>
internal sealed class TeamVisible
{
    private readonly Entity mEntity;
    private readonly FactionType mTeamFaction;
    private readonly int mCommonDelayTime = Table.Instance.GetGlobalInt(GlobalType.CommonVisibleDelay);
    private ObjHandle mGrassHandle;
    private int mIntervalElapse;
    private bool mInvisible;
    private bool mForeverExposed;

    // The enemy team's last answer on whether this entity is in its sight, good while that sight stands still: every
    // NPC asks on every frame, and most frames change nothing that a team sees.
    private TeamView? mSightAsked;
    private long mSightVersion;
    private bool mInSight;

    public TeamVisible(Entity entity, FactionType faction, FactionType enemyFaction)
    {
        (mEntity, mTeamFaction, EnemyFaction) = (entity, faction, enemyFaction);
        entity.charData?.OnEnterTriggerArea.Add(OnEnterTriggerArea);
        entity.charData?.OnExitTriggerArea.Add(OnExitTriggerArea);
        entity.charData?.OnHitExposeGrassView.Add(HitHero);
        entity.charSkill?.OnCastSkill.Add(ReleaseMagic);
        entity.RegisterTick(Tick);
    }

    public FactionType EnemyFaction { get; }

    public RendererViewStatus Status { get; private set; }

    public bool InGrass => !mGrassHandle.IsDefault();

    private static TeamViewMgr Views => GameWorld.Instance.TeamViewMgr;

    private bool IsHero => mEntity.entityType.Type == GameEntityType.Hero;

    private bool InSight
    {
        get
        {
            if (Views.ViewOf(EnemyFaction) is not { } view)
            {
                return false;
            }

            // The view is compared as well as the version, since each view counts its own and two
            // may stand at the same number.
            if (view != mSightAsked || view.InSightVersion != mSightVersion)
            {
                (mSightAsked, mSightVersion) = (view, view.InSightVersion);
                mInSight = view.CheckInViewArea(mEntity.handle);
            }
            return mInSight;
        }
    }

    private bool GrassSeen => Views.HasGrassView(EnemyFaction, mGrassHandle);

    public void HideSelf()
    {
        if (!mForeverExposed)
        {
            SetStatus(RendererViewStatus.Hide);
        }
    }

    /// <summary>
    /// The end of invisibility shows nothing by itself; a later Tick does that if the entity is in
    /// sight.
    /// </summary>
    public void InvisibleChange(bool invisible)
    {
        mInvisible = invisible;
        if (invisible)
        {
            HideSelf();
        }
    }

    /// <summary>
    /// Exposure shows a hidden entity at once, without waiting for sight. Its end only lets
    /// HideSelf work again, so the entity stays shown until the delay in Tick runs out or something
    /// else hides it.
    /// </summary>
    public void ForeverExposeChange(bool exposed)
    {
        mForeverExposed = exposed;
        if (exposed && Status == RendererViewStatus.Hide)
        {
            ExposeSelf();
        }
    }

    private void Tick()
    {
        var inSight = InSight;
        // The status stands whether or not the grass is seen, and the hide delay does not advance.
        if (inSight && InGrass && mForeverExposed)
        {
            return;
        }

        // Being in sight is not enough in grass: unless the enemy also sees into it, the entity
        // counts as unseen and the delay runs.
        if (inSight && (!InGrass || GrassSeen))
        {
            mIntervalElapse = 0;
            ExposeSelf();
        }
        else if (Status != RendererViewStatus.Hide && (mIntervalElapse += BattleTimer.DeltaTime) > mCommonDelayTime)
        {
            // Counted from the last tick that saw the entity. With a delay of 500 and ticks of
            // 100, the sixth unseen tick (600) hides it, since 500 is not yet over.
            mIntervalElapse = 0;
            HideSelf();
        }
    }

    /// <summary>
    /// An invisible entity in grass keeps the status it has, unless it is exposed for ever.
    /// </summary>
    private void ExposeSelf()
    {
        if (!InGrass)
        {
            SetStatus(RendererViewStatus.Expose);
        }
        else if (!mInvisible || mForeverExposed)
        {
            SetStatus(RendererViewStatus.Transparent);
        }
    }

    private void SetStatus(RendererViewStatus status)
    {
        // Tick asks for the same status frame after frame; this keeps it from being sent each
        // time.
        if (Status == status)
        {
            return;
        }

        Status = status;
        Announce(EnemyFaction, status);
    }

    private void Announce(FactionType faction, RendererViewStatus status) =>
        SyncMgr.Instance.SyncUpdateCharViewState(mEntity.Eid, (int)faction, (int)status);

    private void OnEnterTriggerArea(TriggerAreaType areaType, ObjHandle area)
    {
        if (areaType != TriggerAreaType.Grass)
        {
            return;
        }

        mGrassHandle = area;
        if (IsHero)
        {
            // TeamView keeps an entry per source, so with two heroes in one grass it stays seen
            // when one of them leaves.
            Views.AddGrassView(mTeamFaction, area);
        }

        // Goes to the entity's own team and leaves Status alone, which holds only what the enemy
        // sees.
        Announce(mTeamFaction, RendererViewStatus.Transparent);
        // A plainly shown entity turns half hidden at once. One out of sight that steps into grass
        // the enemy sees is shown without waiting for a search.
        if (Status == RendererViewStatus.Expose || (!InSight && GrassSeen))
        {
            ExposeSelf();
        }
    }

    private void OnExitTriggerArea(TriggerAreaType areaType)
    {
        if (areaType != TriggerAreaType.Grass)
        {
            return;
        }

        if (IsHero)
        {
            Views.RemoveGrassView(mTeamFaction, mGrassHandle);
        }

        Announce(mTeamFaction, RendererViewStatus.Expose);
        // Cleared last, because the removal above needs the old handle.
        mGrassHandle = default;
    }

    private void ReleaseMagic(int originSkillId, int exeSkillId, SkillProp exeSkillProp)
    {
        // Applies to a hero within the enemy's sight yet still hidden; one that is merely out of
        // sight is not given away.
        if (IsHero && Status == RendererViewStatus.Hide && InSight && exeSkillProp.IsExposeGrass)
        {
            GiveAway(EOuterHeroViewAreaType.ReleaseExpose, GlobalType.SkillHitGrassExposeTime);
        }
    }

    private void HitHero(ObjHandle handle)
    {
        if (handle.Get<Entity>()?.entityFaction?.Faction is not { } victim)
        {
            return;
        }

        // A hero's hit on any other faction gives it away to this enemy team, even if the victim
        // belongs to a third. Another unit is given away only to the team it hit.
        if (IsHero ? victim != mTeamFaction : victim == EnemyFaction)
        {
            GiveAway(EOuterHeroViewAreaType.HitExpose, GlobalType.SkillHitExposeTime);
        }
    }

    private void GiveAway(EOuterHeroViewAreaType type, GlobalType duration)
    {
        // Radius stays 0, so the view takes the usual one. It is placed where the entity stands
        // now and does not follow it.
        var view = new OuterHeroViewParam
        {
            Type = type,
            DelayTime = Table.Instance.GetGlobalInt(duration),
            TeamFaction = mTeamFaction,
            EnemyFaction = EnemyFaction,
            TriggerHandle = mEntity.handle,
            GrassHandle = mGrassHandle,
            ExposeGrass = InGrass,
        };
        GameWorld.Instance.EntityMgr.AddOuterHeroViewByTeam(view, mEntity.transform.Position);
    }
}
