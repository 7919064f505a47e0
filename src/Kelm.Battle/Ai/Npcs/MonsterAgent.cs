/*
 * Passes the monster tree's questions and orders on to one MonsterAi and keeps no state of its
 * own. Boolean members serve as conditions, while those that answer a NodeStatus are actions that
 * stay Running over several steps. Orders change what later questions answer: SetLeaveBattle makes
 * InLeaveBattle true, and EndReturnToBasePath makes both it and InCombat false.
 */
namespace Kelm.Battle;

/// <summary>What the monster tree may ask of a lane soldier.</summary>
public sealed class MonsterAgent(MonsterAi monsterAi) : Agent<MonsterAgent>
{
    public AiType GetAiType() => monsterAi.GetAiType();

    public bool InLeaveBattle() => monsterAi.InLeaveBattle();

    public void SetLeaveBattle() => monsterAi.SetEnterLeaveBattle();

    public bool InCombat() => monsterAi.InCombat();

    public void SetEnterCombat() => monsterAi.SetEnterCombat();

    public bool InSearchInterval() => monsterAi.InSearchInterval();

    public void SearchTarget() => monsterAi.SearchTarget();

    public bool IsTargetValid() => monsterAi.IsTargetValid();

    public bool IsTargetInAttackRange() => monsterAi.IsTargetInAttackRange();

    public bool InSelectSkillInterval() => monsterAi.InSelectSkillInterval();

    public void SelectSkill() => monsterAi.SelectSkill();

    public bool InAttackInterval() => monsterAi.InSkillAttackInterval();

    public void CastSkill() => monsterAi.CastSkill();

    public NodeStatus PursueTarget() => monsterAi.PursueTarget();

    /// <summary>
    /// Not a pure question: a true answer also ends the pursuit, and the same holds for
    /// IsExceedPursueTime.
    /// </summary>
    public bool IsExceedPursueMaxDis() => monsterAi.IsExceedPursueMaxDis();

    public bool IsExceedPursueTime() => monsterAi.IsExceedPursueTime();

    public bool InBaseRange() => monsterAi.InBaseRange();

    public NodeStatus ToBase() => monsterAi.ToBase();

    public void StartReturnToBasePath() => monsterAi.StartReturnToBasePath();

    public NodeStatus ReturnToBasePath() => monsterAi.ReturnToBasePath();

    public void EndReturnToBasePath() => monsterAi.EndReturnToBasePath();

    public void Idle() => monsterAi.Idle();
}
