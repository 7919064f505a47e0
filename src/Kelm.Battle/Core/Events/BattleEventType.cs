namespace Kelm.Battle;

/// <summary>The match-level happenings that travel inside the simulation, and what their records carry.</summary>
public enum BattleEventType
{
    None,

    /// <summary>obj1: who picked it up; int1: crystals; int2: health restored.</summary>
    AssignCrystal,
    EnterCrazyMode,

    /// <summary>obj1: the killer; obj2: the dead.</summary>
    CharDead,

    /// <summary>int1: the hero's faction; int2: the other; int3: 1 on arrival, 0 on return; obj1: its handle.</summary>
    Invade,

    /// <summary>obj1: the refresh point; int1: the viewing faction.</summary>
    ChangeRefreshPointsState,

    /// <summary>obj1: the base.</summary>
    TeamBaseDead,

    /// <summary>vec3_1: where; fp1: from what height; int1: how many.</summary>
    DropCrystal,

    /// <summary>obj1: the dead hero; obj2: the killer.</summary>
    HeroKill,

    /// <summary>obj1: the dead hero; obj2: the killer.</summary>
    FirstBloodKill,

    /// <summary>obj1: the creator; int1: its point; int2: the point's group.</summary>
    BuffItemCreatorItemDestory,

    /// <summary>obj1: the attacker; obj2: the target; int1: the damage type; int2: the damage dealt.</summary>
    CharDamage,
    BossCreatorBossDead,

    /// <summary>obj1: the NPC; int1: 1 when it leaves the lane; int2: 1 when it reached a new path point.</summary>
    UpdateTeamPressure,
    TeamScoreChange,
}
