/*
 * Writes chests, rank progress and teammates into the player's record in memory and checks what
 * the battle page makes of them. Progress is staged first, then the scenario waits out a real
 * countdown, and then it shows a team of three and one of two. Each staging method changes the
 * data before it sends the events that make the page show it, so that order has to stay.
 */
using ProtoComm;

namespace Kelm.Playtest;

/// <summary>The battle page with a staged record: chests in every state, rewards on the rank track, and a team.</summary>
internal sealed class BattlePageScenario : Scenario
{
    /// <summary>
    /// Sets both the staged end of the countdown and the wait for it in Play, so the two change
    /// together.
    /// </summary>
    private const int UnlockSeconds = 30;

    /// <summary>
    /// Needs a signed-in player: without one, each read makes a new empty record and whatever is
    /// staged in it is lost.
    /// </summary>
    private static PlayerInfo Record => PlayerSystem.Instance.GetPlayerInfo() ?? new();

    protected override void Play(GameDriver game)
    {
        game.SignIn();
        game.Do(StageProgress);
        // The page counts slots from 0 and the record from 1, so chest 1 of the record is
        // rectChestSlotList_0.
        game.WaitForNode("rectChestSlotList_0/rectLockedTips");
        game.ExpectEqual("1", game.TextOf("rectChestSlotList_1/textSpeedUpCost"), "the price of the last minutes");
        game.ExpectEqual("3", game.TextOf("textRedNum"), "the rank rewards that wait");
        game.Shot("chests");

        // One second past the countdown. The scenario does not touch the chest's status again, so
        // passing time alone has to make it ready.
        game.Wait(UnlockSeconds + 1);
        game.WaitForNode("rectChestSlotList_1/rectOpenInfo");
        game.Expect(
            game.Find("rectChestSlotList_0/rectLockedTips") is null,
            "the end of a countdown frees the other chests"
        );
        // A tap on a waiting chest starts it unlocking; only a ready one opens.
        game.Expect(
            game.TextOf("rectChestSlotList_0/rectClickTips").Contains("unlock", StringComparison.OrdinalIgnoreCase)
                && game.TextOf("rectChestSlotList_1/rectOpenInfo").Contains("open", StringComparison.OrdinalIgnoreCase),
            "a waiting chest's hint to say unlock, a ready one's open"
        );
        game.Shot("chests-free");

        game.Do(() => StageTeam(Teammate(2, "Willow", heroId: 3), Teammate(3, "Maximilian_the_3", heroId: 5)));
        game.WaitForNode("teamPlayerNodeList_2/show_teamer_item");
        game.Expect(
            game.Find("btnMatch") is null && game.Find("btnPrepare") is not null,
            "a team gets ready instead of matching"
        );
        game.Shot("team");
        game.Tap("teamPlayerNodeList_0/btnRank");
        game.Shot("rank-rule");
        game.Tap("btnCloseBg");

        // Replaces the whole team, so the teammate left out here is gone from the page.
        game.Do(() => StageTeam(Teammate(3, "Maximilian_the_3", heroId: 5)));
        game.ExpectEqual(
            "Maximilian_the_3",
            game.TextOf("teamPlayerNodeList_0/textNickName"),
            "a lone teammate on the left"
        );
        game.ExpectEqual(1, game.FindAll("show_teamer_item").Count, "the teammates' seats");
        game.WaitForNode("btnInviteRight");
        game.Shot("pair");
    }

    private static void StageProgress()
    {
        var chests = (Record.ChestSystemInfo ??= new()).ChestInfoMap;
        chests[1] = Chest(2, ChestStatus.ToBeUnlock);
        chests[2] = Chest(3, ChestStatus.Unlocking);
        chests[4] = Chest(4, ChestStatus.ToBeOpen);
        var rank = Record.FightDataInfo.RankGradeInfo;
        (rank.CurRankGradeExp, rank.MaxRankGradeExp, rank.MaxRankGradeId) = (155, 155, 2);
        // Closes and reopens the page, so that it is built from the changed record.
        EventMgr.Instance.Dispatch(EEventType.CloseMainInterface);
        EventMgr.Instance.Dispatch(EEventType.CreateMainInterface);
    }

    /// <summary>
    /// The end is counted from the server's time with its fraction cut off: at 1000.7 it is 1030, a
    /// little under 30 seconds away.
    /// </summary>
    private static ChestInfo Chest(int chestId, ChestStatus status) =>
        new()
        {
            ChestId = chestId,
            MaxRankGradeId = 1,
            Status = (int)status,
            UnlockedTimestamp = (long)PlayerSystem.Instance.GetSeverTimeStamp() + UnlockSeconds,
        };

    private static FighterInfo Teammate(ulong uid, string name, int heroId)
    {
        // Works on a clone, since the new id, name and hero would otherwise overwrite the player's
        // own.
        var record = Record.Clone();
        (record.AccountInfo.Uid, record.RoleInfo.Nickname, record.FightDataInfo.FightHeroId) = (uid, name, heroId);
        // An even id is online and an odd one offline, so teammates 2 and 3 show both states.
        return new()
        {
            PlayerInfo = record,
            Prepare = true,
            Online = uid % 2 == 0,
        };
    }

    private static void StageTeam(params FighterInfo[] teammates)
    {
        var team = new TeamInfo { TeamId = 1, TeamLeaderUid = Record.AccountInfo.Uid };
        // The own player goes first and counts as a member: two teammates make a team of three.
        foreach (var member in teammates.Prepend(new() { PlayerInfo = Record.Clone(), Online = true }))
        {
            // Keyed by id, so a teammate with the own player's id would replace the player.
            team.Members[member.PlayerInfo.AccountInfo.Uid] = member;
        }

        Record.TeamSystemInfo = new() { TeamId = team.TeamId, MemberCount = team.Members.Count };
        PlayerSystem.Instance.TeamSystem?.TeamInfoNtf(team);
        EventMgr.Instance.Dispatch(EEventType.UpdateTeamInfo);
    }
}
