/*
 * Tracks each hero's invasion as a stage. The normal path runs from Uninvade through InvadeLoading
 * to Invading, then through InvadeBackLoading back to Uninvade, and a break returns to the stage
 * before the loading. The handlers set the stage through SetInvadeStage, which does not check the
 * previous one, so the order rests on the order of the messages. If it finds no hero, nothing is
 * posted.
 */
namespace Kelm.Game;

public sealed partial class BattleSystem
{
    internal void StartInvade(StartInvade e)
    {
        if (SetInvadeStage(e.Eid, InvadeStage.InvadeLoading) is not null)
        {
            Post(EEventType.BattleStartInvade, e.Eid);
        }
    }

    internal void BreakInvade(BreakInvade e)
    {
        if (SetInvadeStage(e.Eid, InvadeStage.Uninvade) is not null)
        {
            Post(EEventType.BattleBreakInvade, e.Eid);
        }
    }

    internal void InvadeSuccess(InvadeSuccess e)
    {
        if (SetInvadeStage(e.Eid, InvadeStage.Invading) is not { } hero)
        {
            return;
        }

        // The invaded side is worked out from the hero's own faction, and the start time is the
        // local BattleTime.
        hero.InvadeFactionType = (int)GetOppositeFactionType((FactionType)hero.FactionType);
        hero.InvadeTimeStamp = BattleTime;
        Post(EEventType.BattleInvadeSuccess, e.Eid);
        BattleAudioSystem?.OnInvadeSuccess(e.Eid);
    }

    internal void StartInvadeBack(StartInvadeBack e)
    {
        if (SetInvadeStage(e.Eid, InvadeStage.InvadeBackLoading) is not null)
        {
            Post(EEventType.BattleStartInvadeBack, e.Eid, e.BackNeedTime, e.BackCurTime, bool1: e.IsPassive);
        }
    }

    internal void BreakInvadeBack(BreakInvadeBack e)
    {
        // A broken return leaves the hero where it was, so the stage goes back to Invading while
        // the invaded faction and start time from InvadeSuccess stay untouched.
        if (SetInvadeStage(e.Eid, InvadeStage.Invading) is not null)
        {
            Post(EEventType.BattleBreakInvadeBack, e.Eid);
        }
    }

    internal void InvadeBackSuccess(InvadeBackSuccess e)
    {
        if (SetInvadeStage(e.Eid, InvadeStage.Uninvade) is not { } hero)
        {
            return;
        }

        // Max replaces the invaded side once the hero is back. The cooldown is kept as a length
        // from the message and a start taken from BattleTime, so the time left has to be computed
        // from both.
        hero.InvadeFactionType = (int)FactionType.Max;
        (hero.InvadeCdTime, hero.InvadeCdTimeStamp) = (e.CdTime, BattleTime);
        Post(EEventType.BattleInvadeBackSuccess, e.Eid, e.CdTime, e.KillHerosCount);
        BattleAudioSystem?.OnInvadeBackSuccess(e.Eid);
    }

    /// <summary>
    /// Stores nothing and does no lookup; the count lives only in the event and the audio call.
    /// </summary>
    internal void InvadeKillCountChange(InvadeKillCountChange e)
    {
        Post(EEventType.BattleInvadeKillCountChange, e.Eid, e.KillCount);
        BattleAudioSystem?.OnInvadeKillCountChange(e.Eid, e.KillCount);
    }

    /// <summary>
    /// Returns the hero so that callers can test for it and go on writing in one step; null means
    /// nothing was changed.
    /// </summary>
    private HeroInfo? SetInvadeStage(int eid, InvadeStage stage)
    {
        var hero = GetHeroInfo(eid);
        hero?.InvadeStage = (int)stage;
        return hero;
    }
}
