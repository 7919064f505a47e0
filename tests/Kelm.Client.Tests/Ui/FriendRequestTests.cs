/*
 * Types an overlong friend request and checks that the field cuts it to the bound declared on the
 * request's own message, so that sending it succeeds.
 */
using Kelm.Playtest;
using ProtoPkg;

namespace Kelm.Client.Tests;

public sealed class FriendRequestTests
{
    [Fact]
    public void A_message_longer_than_the_server_takes_is_held_to_its_bound_and_the_request_goes_through()
    {
        using var game = new GameDriver();
        game.SignIn("Annika");
        var other = new Companion(game, "Qorvin");
        var most = FieldBounds.Of(ApplyFriendReq.Descriptor.FindFieldByNumber(ApplyFriendReq.CommentFieldNumber)).Most;
        game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateFriendRequest, other.Uid, other.Name));
        game.WaitForScreen(EViewType.ViewFriendRequest);

        // Ten times the bound, in a running alphabet, so the comparison shows that the start of
        // the text is what was kept.
        var typed = string.Concat(Enumerable.Range(0, 10 * most).Select(i => (char)('a' + i % 26)));
        game.Type("friend_request/input", typed);
        Assert.Equal(typed[..most], game.Find("friend_request/input")?.GetComponent<InputField>()?.Value);
        game.Tap("friend_request/btnSend");
        game.WaitForClose(EViewType.ViewFriendRequest);
        // Leaves time for a refusal to arrive after the screen has closed.
        game.Wait(1);

        // A refusal is logged as an error.
        game.ExpectNoErrors();
    }
}
