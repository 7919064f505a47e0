/*
 * Applies messages about a hero's movement limits, progress, modes, statistics and AI control.
 * Most handlers fetch the hero record, give up if there is none, write the new values and then
 * post an event. Movement distance and speed are stored without an event, so whoever shows them
 * has to read the record. Values in the messages replace the stored ones and are not added to
 * them.
 */
namespace Kelm.Game;

public sealed partial class BattleSystem
{
    /// <summary>
    /// The three values are written together so that the bar, its maximum and its visibility stay
    /// in step.
    /// </summary>
    internal void MoveDistChange(MoveDistChange e)
    {
        if (GetHeroInfo(e.Eid) is { } hero)
        {
            (hero.TotalMoveDist, hero.MaxMoveDist, hero.MoveDistShowUiBar) = (
                e.TotalMoveDist,
                e.MaxMoveDist,
                e.ShowUiBar
            );
        }
    }

    /// <summary>
    /// When there is no such hero the whole assignment is skipped.
    /// </summary>
    internal void CharMoveSpeedChange(CharMoveSpeedChange e) => GetHeroInfo(e.Eid)?.MoveSpeed = e.MoveSpeed;

    internal void CommonSkillCastRecover(CommonSkillCastRecover e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        hero.CommonSkillCastRecover = e.IsInstall;
        Post(EEventType.BattleCommonSkillCastRecover, e.Eid, bool1: e.IsInstall);
    }

    internal void HeroDeadData(HeroDeadData e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        (hero.DeadTimestamp, hero.ReviveTime) = (BattleTime, e.ReviveTime);
        // The moment of death is the local BattleTime when the message is handled; only the revive
        // time comes from the message. Both are stored before this event, so a countdown can be
        // worked out from the record.
        Post(EEventType.BattleUpdateReviveTime, e.Eid, e.ReviveTime);
    }

    internal void HeroSkillPointChange(HeroSkillPointChange e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        hero.SkillPoint = e.SkillPoint;
        Post(EEventType.BattleHeroSkillPointChange, e.Eid, e.SkillPoint);
    }

    internal void HeroExpChange(HeroExpChange e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        // Kept before the overwrite, as it is the only way to see a level change. Going from level
        // 3 to 4 posts the level event and then the experience event; more experience within level
        // 3 posts only the latter.
        var oldLevel = hero.Level;
        (hero.Level, hero.CurExp) = (e.Level, e.CurExp);
        if (e.Level != oldLevel)
        {
            Post(EEventType.BattleHeroLevelChange, e.Eid, e.Level);
        }

        Post(EEventType.BattleHeroExpChange, e.Eid, e.Level, e.CurExp);
    }

    internal void HeroCrystalChange(HeroCrystalChange e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        (hero.Crystal, hero.MaxCrystal) = (e.Crystal, e.MaxCrystal);
        Post(EEventType.BattleHeroCrystalChange, e.Eid, e.Crystal, e.MaxCrystal);
    }

    /// <summary>
    /// Changes no stored amount; the hero's crystal count comes with HeroCrystalChange.
    /// </summary>
    internal void PickupCrystal(PickupCrystal e) => Post(EEventType.PickupCrystal, e.Eid, e.TargetEid);

    internal void AttackModeChange(AttackModeChange e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        hero.AttackMode = e.AttackMode;
        Post(EEventType.BattleAttackModeChange, e.Eid, e.AttackMode);
    }

    internal void SearchTargetModeChange(SearchTargetModeChange e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        hero.SearchTargetMode = e.SearchTargetMode;
        Post(EEventType.BattleSearchTargetModeChange, e.Eid, e.SearchTargetMode);
    }

    internal void BattleStatisticsNtf(BattleStatisticsNtf e)
    {
        // Looks for any entity, not just a hero, so an NPC also gets the event although it has no
        // statistics to update.
        if (GetEntityInfo(e.Eid) is not { } entity)
        {
            return;
        }
        // Posted also for a hero without a statistics record, whose rows then show what they had.
        if (entity.HeroInfo?.StatisticsData is { } statistics)
        {
            // The value is a new total: a Kill of 5 after a Kill of 4 leaves 5, not 9. A type not
            // listed here changes nothing in the record but is still posted below.
            switch ((BattleStatisticsType)e.StatisticsType)
            {
                case BattleStatisticsType.Kill:
                    statistics.Kill = e.Value;
                    break;
                case BattleStatisticsType.Dead:
                    statistics.Dead = e.Value;
                    break;
                case BattleStatisticsType.Assist:
                    statistics.Assist = e.Value;
                    break;
            }
        }
        Post(EEventType.BattleStatisticsUpdate, e.Eid, e.StatisticsType, e.Value);
    }

    internal void AiControlStateNtf(AiControlStateNtf e)
    {
        if (GetHeroInfo(e.Eid) is not { } hero)
        {
            return;
        }

        // Stored for every hero, before the check that limits the screen changes to the player's
        // own. While the loading view is showing the flag is still kept, but no tips are opened or
        // closed.
        hero.IsAiControl = e.State;
        if (!IsSelfHero(e.Eid) || UIMgr.Instance.IsShowing(EViewType.ViewBattleLoading))
        {
            return;
        }

        if (!e.State)
        {
            Post(EEventType.CloseAIControlTips);
            return;
        }
        // Taking over control also stops a camera move in progress and closes the ability panel
        // event's target, whereas giving control back only closes the tips.
        Post(EEventType.CreateAIControlTips);
        BattleCameraMgr.Instance.CancelMoveCamera();
        Post(EEventType.CloseAbilityStrengthen);
    }
}
