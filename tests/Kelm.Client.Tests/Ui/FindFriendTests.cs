/*
 * Opens the friend search with two companions signed in and compares the backgrounds of suggested
 * and found players.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class FindFriendTests
{
    [Fact]
    public void Suggested_players_take_turns_between_two_backgrounds_and_found_ones_keep_the_plain_one()
    {
        using var game = new GameDriver();
        game.SignIn("Annika");
        _ = new Companion(game, "Qorvin");
        _ = new Companion(game, "Qorvel");
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateFindFriend));
        game.WaitForScreen(EViewType.ViewFindFriend);
        game.WaitUntil(() => game.FindAll("find_friend_item").Count == 2, "both others among the suggestions");
        // With two suggestions, taking turns gives one of each background.
        Assert.Equal(
            (1, 1),
            (game.FindAll("find_friend_item/bgBlue").Count, game.FindAll("find_friend_item/bgGrey").Count)
        );

        game.Type("find_friend/inputId", "qorv");
        game.Tap("find_friend/btnSearch");
        // The list already holds two suggestions, so without this pause the wait below could pass
        // before the search has answered.
        game.Wait(0.5);
        game.WaitUntil(() => game.FindAll("find_friend_item").Count == 2, "both found");

        Assert.Equal(
            (2, 0),
            (game.FindAll("find_friend_item/bgBlue").Count, game.FindAll("find_friend_item/bgGrey").Count)
        );
        game.ExpectNoErrors();
    }
}
