using ProtoPkg;

namespace Kelm.Playtest;

// Finding, applying, answering and ending friendships, through the friend screens.
internal partial class SocialScenario
{
    private static ulong OwnUid => PlayerSystem.Instance.GetUID();

    private static void MakeFriends(GameDriver game, Companion bob, Companion cyd)
    {
        game.Tap("btnSocial");
        game.WaitForScreen(EViewType.ViewFriend);
        game.WaitForNode("rectNoFriendNode");
        game.Shot("friends-empty");
        game.Tap("game_friend/btnFriendApply");
        game.WaitForScreen(EViewType.ViewFriendApply);
        game.WaitForNode("rectNoneFriendApplyNode");
        game.Shot("applications-empty");
        game.Tap("friend_apply/popup/btnClose");

        game.Tap("game_friend/btnFindFriend");
        game.WaitForScreen(EViewType.ViewFindFriend);
        game.WaitUntil(() => game.FindAll("find_friend_item").Count == 2, "both others among the suggestions");
        game.Shot("find-suggestions");
        Search(game, "nobody by this name");
        game.WaitForNode("rectNoneFriendSuggestNode");
        game.Shot("find-nobody");
        Search(game, bob.Name[..3].ToLowerInvariant());
        game.WaitUntil(() => game.FindAll("find_friend_item").Count == 1, "one player found");
        game.WaitForText(bob.Name);
        game.Tap("find_friend_item/btnFriendApplyOn");
        game.WaitForScreen(EViewType.ViewFriendRequest);
        game.Shot("request");
        game.Tap("friend_request/btnSend");
        game.WaitForNode("find_friend_item/btnFriendApplyOff");
        game.Shot("find-sent");

        // Accepted while the list shows: the row says so at once.
        bob.Do(new OpFriendApplyReq { Type = (int)FriendApplyOpType.Accept, Uid = { OwnUid } });
        game.WaitUntil(() => Social.IsFriend(bob.Uid), $"{bob.Name} as a friend");
        game.WaitUntil(
            () => game.TextOf("find_friend_item/btnFriendApplyOff") == LanMgr.Instance.GetText("social_friend_mark"),
            $"the mark beside {bob.Name}, a friend now",
            5
        );
        game.Shot("find-accepted");
        game.Tap("find_friend/popup/btnClose");

        cyd.Do(
            new ApplyFriendReq
            {
                Uid = OwnUid,
                Comment = $"{Unusual} I saw you play yesterday and would love to team up for a few ranked games!",
            }
        );
        game.WaitForNode("rectFriendApplyRedPoint");
        game.Tap("game_friend/btnFriendApply");
        game.WaitForScreen(EViewType.ViewFriendApply);
        game.WaitForText(Unusual);
        game.Shot("applications");
        game.Tap("friend_apply_item/btnAgree");
        game.WaitUntil(() => Social.IsFriend(cyd.Uid), $"{cyd.Name} as a friend");
        game.WaitForNode("rectNoneFriendApplyNode");
        AwaitAnswers(game);
        game.Tap("friend_apply/popup/btnClose");
        game.WaitForClose(EViewType.ViewFriendApply);

        game.WaitUntil(() => game.FindAll("game_friend_item").Count == 2, "two friends in the list");
        game.Shot("friends");
        FindFriend(game, bob);
        game.Tap("game_friend/popup/btnClose");
        game.WaitForClose(EViewType.ViewFriend);
    }

    /// <summary>
    /// Lets the queries that a change sets off come back: while one is out, a mask takes the touches, and it can come up
    /// between the check that a node is free and the touch.
    /// </summary>
    internal static void AwaitAnswers(GameDriver game)
    {
        game.Wait(0.3);
        game.WaitForClose(EViewType.ViewMask);
    }

    internal static void Search(GameDriver game, string name)
    {
        game.Type("find_friend/inputId", name);
        game.Tap("find_friend/btnSearch");
        game.Wait(0.5);
        // A typo is mended in place, not typed again.
        game.ExpectEqual(
            name,
            game.Find("find_friend/inputId")?.GetComponent<InputField>()?.Value,
            "the searched name"
        );
    }

    /// <summary>
    /// Finds a player of another process by name and asks for friendship, back in the lobby once the answer has come.
    /// </summary>
    internal static void Befriend(GameDriver game, string name, double patience)
    {
        game.Tap("btnSocial");
        game.Tap("game_friend/btnFindFriend");
        Search(game, name);
        game.Tap(Part(RowOf(game, "find_friend_item", name), "btnFriendApplyOn"));
        game.Tap("friend_request/btnSend");
        game.Tap("find_friend/popup/btnClose");
        game.WaitUntil(
            () => PlayerSystem.Instance.SocialSystem?.GetTotalFriendCount() == 1,
            "the other's answer",
            patience
        );
        game.Tap("game_friend/popup/btnClose");
        game.WaitForClose(EViewType.ViewFriend);
    }

    /// <summary>A friend whom a search finds is marked as one, not as a player who was asked.</summary>
    private static void FindFriend(GameDriver game, Companion friend)
    {
        game.Tap("game_friend/btnFindFriend");
        game.WaitForScreen(EViewType.ViewFindFriend);
        Search(game, friend.Name);
        game.WaitForText(friend.Name);
        var mark = game.WaitForNode("find_friend_item/btnFriendApplyOff");
        game.Shot("find-friend");
        game.ExpectEqual(
            LanMgr.Instance.GetText("social_friend_mark"),
            mark.GetComponentInChildren<Text>()?.Value,
            $"the mark beside {friend.Name}, a friend"
        );
        game.Tap("find_friend/popup/btnClose");
        game.WaitForClose(EViewType.ViewFindFriend);
    }
}
