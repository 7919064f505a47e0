/*
 * Takes the player through the life of a team with two companions: empty screens, a refused
 * invitation, a team of three, a ranked match and the break-up. The companions act by sending
 * requests to the server, while the player's side goes through the screens, and each change is
 * awaited in the client's team or friend state or as a notice to a companion. The steps build on
 * each other: forming the team needs both companions as friends, and the match and the break-up
 * need all three in it. RowOf and Part pick the right button where several rows share a template.
 */
using ProtoPkg;

namespace Kelm.Playtest;

// Invitations and join requests each way, a match as one team, and the team's end.
internal partial class SocialScenario
{
    /// <summary>
    /// Needs a player with neither friends nor a team, as each screen is expected to show its empty
    /// mark. It ends on the battle page.
    /// </summary>
    private static void LookAtEmptyTeamScreens(GameDriver game)
    {
        game.Tap("btnInviteLeft");
        game.WaitForScreen(EViewType.ViewTeamInvite);
        game.WaitForNode("rectNoneTeamInviteNode");
        game.Shot("invite-nobody");
        game.Tap("team_invite/popup/btnClose");
        OpenChannel(game, "btnTeam");
        game.WaitForNode("notInTeamMark");
        game.Shot("team-chat-alone");
        OpenChannel(game, "btnPrivate");
        game.WaitForNode("rectNoFriendNode");
        game.Shot("conversations-nobody");
        game.Tap("rectTags_2");
    }

    // Cyd invites first, and is turned down; later she asks to join.
    private static void AnswerOffers(GameDriver game, Companion cyd)
    {
        // Cyd needs a team of her own to invite into, and its match type decides the mode that the
        // invitation names.
        cyd.Do(new CreateTeamReq { MatchType = (int)RES.MatchType.Rank });
        cyd.Do(new InviteToTeamReq { Uid = OwnUid });
        game.WaitForScreen(EViewType.ViewTeamInviteInfo);
        game.WaitForText(cyd.Name);
        // The mode is named as the lobby's mode button names it.
        game.WaitForText(LanMgr.Instance.Format("team_invite_mode_desc", LanMgr.Instance.GetText("lobby_mode")));
        game.Shot("invitation");
        game.Tap("team_invite_info_item/btnRefuse");
        // The refusal has to arrive at Cyd, not just close the view here.
        cyd.Take<RejectTeamNtf>();
        game.WaitForClose(EViewType.ViewTeamInviteInfo);
        // Without this she would still sit in her own team when she later asks to join the
        // player's.
        cyd.Do(new LeaveTeamReq());
    }

    private static void FormTeam(GameDriver game, Companion bob, Companion cyd)
    {
        game.Tap("rectTags_2");
        game.Tap("btnInviteLeft");
        game.WaitForScreen(EViewType.ViewTeamInvite);
        game.WaitUntil(() => game.FindAll("team_invite_item").Count == 2, "both friends to invite");
        game.Shot("invite");
        game.Tap(Part(RowOf(game, "team_invite_item", bob.Name), "btnInvide"));
        var invitation = bob.Take<InviteToTeamNtf>();
        // The answer carries the team and player ids from the invitation that was received, so the
        // notice must be taken before the request can be built.
        bob.Do(new JoinTeamReq { TeamId = invitation.TeamId, Uid = invitation.Uid });
        game.WaitUntil(() => Team.GetTeamerCount() == 2, $"{bob.Name} in the team");
        // The row of a friend who has joined counts down to no invitation.
        var bobsInvitation = Part(RowOf(game, "team_invite_item", bob.Name), "btnInvide");
        // Either the button is hidden or its label no longer begins with a bracket: "[25]" keeps
        // the wait going, and a missing label counts as empty and passes. The limit is short,
        // since a longer one could let a countdown pass that merely ran out.
        game.WaitUntil(
            () =>
                !bobsInvitation.SceneObject.ActiveInHierarchy
                || !(Part(bobsInvitation, "btnInvideText").GetComponent<Text>()?.Value ?? "").StartsWith('['),
            $"no countdown on the invitation of {bob.Name}, who has joined",
            2
        );
        game.Shot("invite-sent");
        game.Tap("team_invite/popup/btnClose");

        // The other way into a team: Cyd asks this player, who agrees on screen, and the count
        // goes from two to three.
        cyd.Do(new ApplyJoinTeamReq { Uid = OwnUid });
        game.WaitForScreen(EViewType.ViewTeamApplyInfo);
        game.WaitForText(cyd.Name);
        game.Shot("join-request");
        game.Tap("team_apply_info_item/btnAgree");
        game.WaitUntil(() => Team.GetTeamerCount() == 3, $"{cyd.Name} in the team");
        game.WaitForClose(EViewType.ViewTeamApplyInfo);
        game.Shot("team");
    }

    // A new player's quest hint hangs below the quest entry, and the tip that a team message has come under the rank,
    // both beside the marks over the seats.
    private static void ExpectReadyMarksClear(GameDriver game)
    {
        // Looked up afresh at each call, so the waits and checks see the marks as they are now.
        // Hidden ones are left out.
        List<RectTransform> Marks() =>
            game.FindAll("rectPrepareLogo").FindAll(mark => mark.SceneObject.ActiveInHierarchy);
        game.WaitUntil(() => Marks().Count == 3, "every seat's ready mark");
        game.Shot("ready");
        // The first child is measured in place of the entry's own node.
        var quests = (RectTransform)game.WaitForNode("questTips").Children[0];
        var chat = game.WaitForNode("btnOpenTeamChat");
        List<RectTransform> hints = [quests, chat, .. game.FindAll("btnOpenTeamChat/tail")];
        // Hints that are not showing cannot cover anything and are skipped.
        foreach (var hint in hints.FindAll(hint => hint.SceneObject.ActiveInHierarchy))
        {
            var cover = GameDriver.BoundsOf(hint);
            // TrueForAll also holds for an empty list, so it is the wait for three marks above
            // that gives this check its substance.
            game.Expect(
                Marks().TrueForAll(mark => !GameDriver.BoundsOf(mark).Overlaps(cover)),
                $"the ready marks clear of {hint.Name} at {cover}: {string.Join(", ", Marks().Select(GameDriver.BoundsOf))}"
            );
        }
    }

    private static void PlayTogether(GameDriver game, Companion bob, Companion cyd)
    {
        game.Tap("rectTags_2");
        bob.Do(new PrepareTeamReq { Prepare = true });
        cyd.Do(new PrepareTeamReq { Prepare = true });
        game.Tap("btnPrepare");
        // The marks are checked while the team waits in the lobby, before the companions join the
        // battle.
        ExpectReadyMarksClear(game);
        bob.JoinBattle();
        cyd.JoinBattle();
        game.WaitForScreen(EViewType.ViewMatchSucessCountdown, 60);
        game.Shot("found");
        // With no match information the list is empty, and the count below fails with a clear
        // message instead of a null reference.
        var fighters = PlayerSystem.Instance.GetPlayerInfo()?.MatchInfo?.Fighter ?? [];
        var sides = fighters
            .Where(fighter =>
                fighter.PlayerInfo?.AccountInfo?.Uid is { } uid && (uid == OwnUid || uid == bob.Uid || uid == cyd.Uid)
            )
            .Select(fighter => fighter.TeamFlag)
            .ToList();
        // The count comes first because the next check would also pass with a single fighter
        // found. Flags 2, 2, 2 have one distinct value and pass; 2, 2, 1 have two and fail.
        game.ExpectEqual(3, sides.Count, "the three of us among the fighters");
        game.Expect(sides.Distinct().Count() == 1, "the three of us on one side");
        // The loading view may be missed, and that costs only its picture: this wait reports false
        // where the others fail the scenario.
        if (game.TryWaitUntil(() => game.IsOpen(EViewType.ViewBattleLoading), 60))
        {
            game.Shot("loading", settleSeconds: 0);
        }

        game.WaitForScreen(EViewType.ViewBattleStart, 60);
        game.Shot("battle");
        // The scoreboard is opened and closed by dispatching the game's events, not by a touch.
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateBattleStatistics));
        game.WaitForScreen(EViewType.ViewBattleStatistics);
        game.Shot("scoreboard");
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseBattleStatistics));
        game.WaitForClose(EViewType.ViewBattleStatistics);

        // The server's replay ends the battle; the companions, who play no simulation, have nothing to report.
        game.WaitForScreen(EViewType.ViewScoreSettlement, 600);
        game.Shot("score");
        game.Tap("score_settlement/btnClose");
        game.WaitForScreen(EViewType.ViewSettlement);
        game.Shot("settlement");
        game.Tap("btnExit");
        game.WaitForState(EGameState.Main);
        game.WaitForClose(EViewType.ViewLoading);
        // The team must outlive the match with all three members and be unlocked again before the
        // lobby counts as ready for the next step.
        game.WaitUntil(() => Team.GetTeamerCount() == 3 && !Team.GetTeamLockState(), "the team again, free");
    }

    /// <summary>
    /// Expects the team of three and both friendships. Cyd is kicked first, so that leaving
    /// afterwards leaves Bob as the only member.
    /// </summary>
    private static void BreakUp(GameDriver game, Companion bob, Companion cyd)
    {
        game.Tap("rectTags_2");
        game.Tap(RowOf(game, "show_teamer_item", cyd.Name));
        game.WaitForScreen(EViewType.ViewSecondMenuTips);
        game.Shot("seat-menu");
        game.Tap("second_menu_tips/btnKickOut");
        cyd.Take<KickTeamNtf>();
        game.WaitUntil(() => Team.GetTeamerCount() == 2, $"{cyd.Name} out of the team");

        game.Tap("btnLeaveTeam");
        game.WaitUntil(() => !Team.IsInTeam(), "the team left");
        // Bob's member list must hold him and nobody else; a notice that still lists this player
        // does not match.
        bob.Take<TeamInfoNtf>(notice => notice.TeamInfo.Members.Keys.SequenceEqual([bob.Uid]));
        game.Shot("alone");

        game.Tap("btnSocial");
        game.WaitForScreen(EViewType.ViewFriend);
        game.Tap(RowOf(game, "game_friend_item", bob.Name));
        game.WaitForScreen(EViewType.ViewSecondMenuTips);
        game.Shot("friend-menu");
        game.Tap("second_menu_tips/btnDeleteFriend");
        game.Tap("confirm/btnConfirm");
        game.WaitUntil(() => !Social.IsFriend(bob.Uid), $"{bob.Name} no longer a friend");
        // Cyd was only removed from the team, so she remains as the one friend.
        game.WaitUntil(() => game.FindAll("game_friend_item").Count == 1, "one friend in the list");
        game.Shot("friends-after");
    }

    /// <summary>The item of that template that names the player.</summary>
    internal static RectTransform RowOf(GameDriver game, string template, string name) =>
        game.WaitFor(
            () =>
                game.FindAll(template)
                    .Find(item => item.GetComponentsInChildren<Text>().Exists(label => label.Value == name)),
            $"a {template} of {name}"
        );

    /// <summary>
    /// Searches inside one item, so a button name that every row repeats leads to the right row. A
    /// name that is not there throws at once, without waiting, so the item must already be
    /// complete.
    /// </summary>
    internal static RectTransform Part(RectTransform item, string name) =>
        item.GetComponentsInChildren<RectTransform>().First(node => node.Name == name);
}
