/*
 * Tracks what a hero gains during a battle and whether it is fighting. Init must run first: it
 * sets the starting gold and crystals and hooks Tick and the death event. Experience enters
 * through ModifyExp, which turns it into levels, kill rewards and skill points, then raises
 * OnLevelUp and reports to Sync. Tick ends combat after a quiet spell, and death ends it at once
 * before crystals are dropped.
 */
namespace Kelm.Battle;

/// <summary>A hero's experience, skill points, gold and crystals, the half of the map it is on, and its combat timer.</summary>
public sealed partial class HeroData : EntityComponent
{
    private const int OutCombatTime = 5000;

    private FactionType mCurMapFaction;
    /// <summary>
    /// The combat time of the last TriggerInCombat call, from which Tick measures the quiet spell.
    /// </summary>
    private int mInCombatTime;

    /// <summary>Experience within the current level.</summary>
    public int Exp { get; private set; }
    public int Gold { get; private set; }
    public int SkillPoint { get; private set; }
    public bool InCombat { get; private set; }

    public BTEvent<FactionType> OnMapFactionChange { get; } = new();

    /// <summary>Raised once with the final level, however many were gained.</summary>
    public BTEvent<int> OnLevelUp { get; } = new();

    public void Init(FactionType mapFaction)
    {
        // Written directly, so the starting half raises no OnMapFactionChange.
        mCurMapFaction = mapFaction;
        Gold = Table.Instance.GetGoldOptionInt(GoldOptionType.HeroInitGold);
        entity.RegisterTick(Tick);
        entity.charState.OnDead.Add(OnDead);
        InitCrystal();
        PickUpCrystalEnable = true;
    }

    public void InitLv(int level) => SetLevel(level);

    public void SetLevel(int level)
    {
        // The level is applied before the row is looked up, so a level without a row still takes
        // effect and the kill rewards keep their previous values.
        entity.charData.SetLevel(level);
        if (Table.Instance.GetHeroLvProp(level) is not { } row)
        {
            SLogger.ErrorFormat("heroLvProp is null, Star:{0}", level);
            return;
        }
        entity.charData.SetKillExp(row.KillExp);
        entity.charData.SetKillGold(row.KillGold);
    }

    public void ModifyExp(int delta)
    {
        var oldLevel = entity.charData.Level;
        // Losses and zero are ignored, and a hero at the top level gains nothing, so nothing is
        // reported either.
        if (delta < 1 || oldLevel >= Table.Instance.MaxHeroLevel)
        {
            return;
        }

        (var level, Exp) = CalLevelByExp(oldLevel, Exp + delta);
        if (level > oldLevel)
        {
            SetLevel(level);
            ModifySkillPoint(level - oldLevel);
            // Raised last, so listeners already read the new level, experience, kill rewards and
            // skill points.
            OnLevelUp.Invoke(level);
        }
        Sync.SyncHeroExpChange(entity.Eid, level, Exp);
    }

    public void ModifySkillPoint(int n)
    {
        if (n == 0)
        {
            return;
        }

        SkillPoint += n;
        Sync.SyncHeroSkillPointChange(entity.Eid, SkillPoint);
    }

    /// <param name="dropEid">The killed unit that paid, or -1; it does not change the result.</param>
    public void ModifyGold(int delta, int dropEid = -1) => Gold = Math.Max(0, Gold + delta);

    public void SetCurMapFaction(FactionType faction)
    {
        if (faction == mCurMapFaction)
        {
            return;
        }

        mCurMapFaction = faction;
        OnMapFactionChange.Invoke(faction);
    }

    public bool IsInTheBornMap() => entity.entityFaction.Faction == mCurMapFaction;

    public void TriggerInCombat(ObjHandle triggerHandle, bool value)
    {
        InCombat = value;
        // Restamped even if the flag does not change, so each further call with true extends
        // combat by the full OutCombatTime.
        mInCombatTime = BattleTimer.CombatTime;
    }

    public override void Reset()
    {
        Exp = Gold = SkillPoint = Crystal = MaxCrystal = mInCombatTime = 0;
        InCombat = PickUpCrystalEnable = false;
        mCurMapFaction = default;
        OnMapFactionChange.Clear();
        OnLevelUp.Clear();
    }

    private static (int Level, int Exp) CalLevelByExp(int level, int exp)
    {
        // Pays for one level at a time: 250 experience at level 1, with rows needing 100 and 120,
        // ends at level 3 with 30 left. A missing row stops the climb and keeps the remainder,
        // while reaching the top level discards it.
        for (; level < Table.Instance.MaxHeroLevel; level++)
        {
            if (Table.Instance.GetHeroLvProp(level) is not { } row || exp < row.NeedExp)
            {
                return (level, exp);
            }

            exp -= row.NeedExp;
        }
        return (level, 0);
    }

    private void Tick()
    {
        if (InCombat && BattleTimer.CombatTime - mInCombatTime >= OutCombatTime)
        {
            TriggerInCombat(entity.handle, false);
        }
    }

    private void OnDead(Entity dead, Entity? killer)
    {
        if (InCombat)
        {
            TriggerInCombat(entity.handle, false);
        }

        DealDropCrystal();
    }
}
