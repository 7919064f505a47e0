/*
 * Holds one side's heroes, base and invaders. CreateHeros has to run before CreatTeamView and
 * DoOnBorn, which work on the heroes present at that moment. The position in mHeros links fighter
 * data, birth place and commands, so the list must keep its order. Pressure is not cached:
 * GetCurTeamPressure adds two stored terms, which callers update, to the current state of invaders
 * and defenders.
 */
namespace Kelm.Battle;

/// <summary>One side of the battle: its heroes, its base, its invaders and how hard it is pressed.</summary>
public sealed class Team
{
    private readonly IReadOnlyList<FighterData> mFighterData;
    private readonly List<Entity> mHeros = [];
    private readonly List<Entity> mInvadedHeros = [];
    /// <summary>
    /// A handle, resolved at each call of GetTeamBase, which gives null when the lookup finds no
    /// entity.
    /// </summary>
    private ObjHandle mTeamBase;
    private int mSoldierLinePressure;
    private int mScoreDifferPressure;

    public Team(int teamIndex, TeamFlag teamFlag, FactionType factionType, IReadOnlyList<FighterData> fighters)
    {
        (TeamIndex, TeamFlag, FactionType) = (teamIndex, teamFlag, factionType);
        mFighterData = fighters;
    }

    public int TeamIndex { get; }
    public TeamFlag TeamFlag { get; }
    public FactionType FactionType { get; }

    /// <summary>A hero's place in this list is its seat within the team.</summary>
    public List<Entity> GetHeros() => mHeros;

    /// <summary>The enemy heroes that stand on this team's half.</summary>
    public List<Entity> GetInvadedHeros() => mInvadedHeros;

    /// <summary>The base, also in the frame of its fall.</summary>
    public Entity? GetTeamBase() => FastContainer<Entity>.Instance.lookup(mTeamBase);

    public void CreateHeros(Map map)
    {
        // Refused as a whole: with fewer birth places than fighters no hero is created.
        if (map.GetMaxHeroBornItemCount() < mFighterData.Count)
        {
            SLogger.Error("超出了小队出生点数量");
            return;
        }
        // After a hero that cannot be built, the later ones would answer to the wrong seats.
        while (mHeros.Count < mFighterData.Count && CreateHero(map, mHeros.Count) is { } hero)
        {
            // The list's length was the seat passed to CreateHero, so appending keeps index and
            // seat equal. A further call on a full team creates nobody.
            mHeros.Add(hero);
        }
    }

    public void CreateTeamBase(Map map, LevelProp level)
    {
        map.GetTeamBaseBornInfo(FactionType, out var position, out var facing, out var radius);
        mTeamBase = GameWorld.Instance.EntityMgr.CreateTeamBase(
            position,
            facing,
            FP._1,
            FactionType,
            level.TeamBaseHealth,
            radius,
            TeamIndex
        );
    }

    public TeamView CreatTeamView()
    {
        var view = new TeamView(FactionType);
        foreach (var hero in mHeros)
        {
            view.AddViewArea(hero.dynamicViewArea);
        }
        return view;
    }

    public void DoOnBorn()
    {
        foreach (var hero in mHeros)
        {
            hero.charState.Born();
        }
    }

    /// <summary>
    /// Also true for a team without heroes.
    /// </summary>
    public bool IsAllDead() => mHeros.TrueForAll(static hero => hero.charState.IsDead);

    public bool IsInInvadeCountOverMax()
    {
        var invaders = 0;
        foreach (var hero in mHeros)
        {
            invaders += hero.invade.IsInInvade() ? 1 : 0;
        }
        // Reaching the limit is enough: with a limit of 2, two invading heroes give true. A
        // missing option counts as 0, which any number reaches.
        return invaders >= (Table.Instance.GetInvadeOption(InvadeOptionType.TeamMaxInvadeCount)?.Value ?? 0);
    }

    public void DoCommand(int index, SingleCommand command)
    {
        // Seats without a hero are ignored, including those left empty when creation stopped
        // early.
        if (index >= 0 && index < mHeros.Count)
        {
            mHeros[index].heroCommand.DoCommand(command);
        }
    }

    public void UpdateInvadedList(Entity hero, bool add)
    {
        if (!add)
        {
            mInvadedHeros.Remove(hero);
        }
        else if (!mInvadedHeros.Contains(hero))
        {
            // Listed once at most, so a hero's pressure counts once and a single removal clears
            // it.
            mInvadedHeros.Add(hero);
        }
    }

    /// <summary>
    /// The value is a change to a running sum, so whoever adds 5 must later pass -5 to take it
    /// back. The score term below is replaced as a whole instead.
    /// </summary>
    public void UpdateSoldierLinePressure(int value) => mSoldierLinePressure += value;

    public void UpdateScoreDifferPressure(bool reset, int value) => mScoreDifferPressure = reset ? 0 : value;

    /// <summary>Enemy soldiers, a weaker base and invaders raise it; living defenders at home lower it.</summary>
    public int GetCurTeamPressure()
    {
        // Soldiers 30, score 10, one invader of 20 and two defenders of 15 give 30 + 10 + 20 - 30
        // = 30. The result has no lower bound and can be negative.
        var pressure = mSoldierLinePressure + mScoreDifferPressure;
        // An invader counts for as long as it is listed, dead or alive.
        foreach (var invader in mInvadedHeros)
        {
            pressure += invader.charProperty.InvadePressure;
        }
        foreach (var hero in mHeros)
        {
            if (!hero.charState.IsDead && !hero.invade.IsInInvade())
            {
                pressure -= hero.charProperty.DefensePressure;
            }
        }
        return pressure;
    }

    public void DirectModifyTeamBaseHealth(int delta) => GetTeamBase()?.teamBase.ModifyHealth(delta, npcId: 0);

    private Entity? CreateHero(Map map, int index)
    {
        var fighter = mFighterData[index];
        map.GetGroupBornInfo(FactionType, index, out var position, out var facing);
        var handle = GameWorld.Instance.EntityMgr.CreateHero(
            fighter.Hero,
            fighter.NickName,
            position,
            facing,
            FP._1,
            FactionType,
            index,
            TeamIndex,
            fighter
        );
        // The null ends the loop in CreateHeros, so no later seat is filled.
        if (handle.Get<Entity>() is not { } hero)
        {
            return null;
        }
        hero.visibleCtrl.HideSelf();
        if (fighter.StatusEffectId > 0)
        {
            // The hero's own handle is passed as the installer, as no other entity causes this
            // effect.
            hero.charNormalStatusEffect.AddStatusEffect(fighter.StatusEffectId, handle, 1);
        }
        return hero;
    }
}
