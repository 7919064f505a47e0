/*
 * Chooses which card a computer-played hero casts and which it upgrades, both from one priority
 * list. InitCards fills that list once; until then there is nothing to cast or upgrade. CastSkill
 * takes the skill that SelectSkill finds, works out where to aim and hands the cast to the
 * pre-cast component. Upgrades come from level-up events, or from HandleCardLevel when the AI is
 * switched on and points have piled up.
 */
namespace Kelm.Battle;

public sealed partial class HeroActionAI
{
    private const int SelectSkillInterval = 2000;
    private const int Recommended = 1;

    // Card ids in the order in which they are tried, for casting and for upgrading.
    private readonly List<int> mCards = [];
    private int mLastSelectSkillTime;

    private void InitCards(int heroId, int aiModel)
    {
        if (Table.Instance.GetHeroAiSkilllist(heroId, aiModel) is { } groups)
        {
            mCards.AddRange(groups.SelectMany(group => group).Select(entry => entry.SkillCardId));
        }
        else
        {
            mCards.AddRange(entity.heroSkill.GetHeroSkills().Select(item => item.SkillCardId));
        }

        // Both sources are turned round, so the card listed last has the highest priority: 11, 12,
        // 13 is tried as 13, 12, 11.
        mCards.Reverse();
    }

    /// <summary>The best skill that is ready, or 0. Looking uses up the interval even when there is nothing to cast at.</summary>
    private int SelectSkill()
    {
        // After a look at 5000, a call at 6999 gets 0 and one at 7000 looks again.
        if (BattleTimer.CombatTime - mLastSelectSkillTime < SelectSkillInterval)
        {
            return 0;
        }

        mLastSelectSkillTime = BattleTimer.CombatTime;

        foreach (var cardId in mCards)
        {
            var skillId = entity.heroSkill.GetSkillIdByCardId(cardId);
            if (entity.charSkill.CanCastSkill(skillId))
            {
                // The first castable card settles the answer: without a valid attack target the
                // result is 0, and cards further down are not tried.
                return entity.heroAutoAttack.IsAttackTargetValid() ? skillId : 0;
            }
        }
        return 0;
    }

    private void CastSkill()
    {
        var skillId = SelectSkill();
        if (skillId == 0)
        {
            return;
        }

        var targetHandle = entity.heroAutoAttack.CurCastTargetHandle;
        var (position, direction) = AimAt(targetHandle.Get<Entity>());
        if (entity.NextSubSkillId(skillId) is not { } subSkillId)
        {
            return;
        }

        var subSkill = Table.Instance.GetSubSkillProp(subSkillId);
        // A skill for friends goes to the hero itself, but position and direction stay as aimed at
        // the attack target.
        if (subSkill?.AutoSearchTargetInfo?.FactionResult == FactionResult.Friendly)
        {
            targetHandle = entity.handle;
        }

        entity.charSkillPreCast.CastSkill(skillId, targetHandle, position, direction);
    }

    private (FPVector3 Position, FPVector3 Direction) AimAt(Entity? target)
    {
        var own = entity.transform;
        var position = target?.transform.Position ?? own.Position;
        // On the very same point the difference is zero and has no direction, so the hero's own
        // rotation serves instead.
        var direction = position == own.Position ? own.Rotation : (position - own.Position).Normalized;
        if (direction == FPVector3.Zero)
        {
            SLogger.Warning(
                target is null ? "AiCastSkill has zero vector!!!type3"
                : position == own.Position ? "AiCastSkill has zero vector!!!type1"
                : "AiCastSkill has zero vector!!!type2"
            );
            // A target a hair's breadth away gives no direction either.
            return (position, own.Rotation);
        }
        return (position, direction);
    }

    /// <summary>
    /// One upgrade per event. Points gained while the AI is off wait for HandleCardLevel.
    /// </summary>
    private void OnLevelUp(int level)
    {
        if (Enable)
        {
            AutoCardLevelUp();
        }
    }

    /// <summary>Spends the skill points, as far as the cards can take them.</summary>
    private void HandleCardLevel()
    {
        while (entity.heroData.SkillPoint is > 0 and var points)
        {
            AutoCardLevelUp();
            // When a pass spends nothing, for instance because no card qualifies, the count stays
            // the same; without this exit the loop would never end.
            if (entity.heroData.SkillPoint >= points)
            {
                return;
            }
        }
    }

    private void AutoCardLevelUp()
    {
        foreach (var cardId in mCards)
        {
            // A card the hero does not hold, or one whose strengthening is already chosen, is
            // passed over in favour of the next in priority.
            if (entity.heroSkill.GetHeroSkillItemByCardId(cardId) is not { StrengthenId: 0 } item)
            {
                continue;
            }

            if (cardId > 0)
            {
                // Only the step onto the top level carries a choice: if the limit were 5, an item
                // at level 4 would pass an option number and one at level 3 would pass 0.
                var reachesTop = item.Level + 1 == Table.Instance.GetGlobalInt(GlobalType.SkillLvMax);
                entity.heroSkill.HeroSkillLevelUp(item.Slot, reachesTop ? ChooseStrengthen(cardId) : 0);
            }
            return;
        }
    }

    /// <summary>The first recommended option, or else the last; options count from 1.</summary>
    private static int ChooseStrengthen(int cardId)
    {
        if (Table.Instance.GetSkillCardProp(cardId)?.StrengthenSkills is not { } options)
        {
            return 0;
        }

        // Of three options with the second recommended the result is 2, with none recommended it
        // is 3, and an empty list gives 0.
        for (var i = 0; i < options.Count; i++)
        {
            if (options[i].IsRecommend == Recommended)
            {
                return i + 1;
            }
        }
        return options.Count;
    }
}
