namespace Kelm.LocalServer.Tests;

/// <summary>A client that gives its place on a full port before it has signed in is told why, never left unanswered.</summary>
public sealed class NewcomersToldTests
{
    private const int Places = ServerRules.Places;

    [Fact]
    public void A_gateway_client_whose_request_has_not_come_is_told_busy_when_it_gives_way_to_a_newcomer()
    {
        // The oldest of a full gateway's clients, its request still on its way, is the one that gives way to the next
        // hello: before, it was closed unanswered, and its player read nothing.
        using var rig = new Rig();
        var oldest = new Line(rig, rig.GatewayPort);
        var others = Enumerable.Range(0, Places - 1).Select(_ => new Line(rig, rig.GatewayPort)).ToList();

        var hello = new Line(rig, rig.GatewayPort, mayBeRefused: true);
        rig.RunUntil(() => oldest.Ended is not null);

        Assert.Null(hello.Ended);
        var answer = Assert.Single(oldest.Inbox);
        Assert.IsType<QueryGameSvrRsp>(answer.Body);
        Assert.Equal(RetLoginAuthBusy, (RetErrorCode)answer.Head.Ret);
        Assert.All(others, line => Assert.Null(line.Ended));
    }

    [Fact]
    public void A_gateway_client_that_asks_only_after_it_gave_way_is_answered_busy_after_its_request()
    {
        // A program's first connection is slow to ask once welcomed, while it compiles what asks: a newcomer's hello
        // came meanwhile, and the busy answer reached it before its request, so that a client that reads the answer
        // to what it asked was closed unanswered. Now the one that gives way waits for its request, holding no place.
        using var rig = new Rig();
        var oldest = new Line(rig, rig.GatewayPort);
        var others = Enumerable.Range(0, Places - 1).Select(_ => new Line(rig, rig.GatewayPort)).ToList();

        var hello = new Line(rig, rig.GatewayPort);
        var answer = oldest.AskUnlessEnded(new QueryGameSvrReq { AuthParam = { "key", "late" }, Channel = 1 });

        Assert.Equal(RetLoginAuthBusy, answer);
        Assert.Equal(DisconnectReason.ServerClose, oldest.Ended);
        Assert.Null(hello.Ended);
        Assert.All(others, line => Assert.Null(line.Ended));
    }

    [Fact]
    public void A_game_client_that_has_not_signed_in_is_told_why_when_it_gives_way_to_a_newcomer()
    {
        using var rig = new Rig();
        var (_, way) = rig.AskGateway("player");
        var oldest = new Line(rig, way.ConnSvrPort);
        var others = Enumerable.Range(0, Places - 1).Select(_ => new Line(rig, way.ConnSvrPort)).ToList();

        var hello = new Line(rig, way.ConnSvrPort, mayBeRefused: true);
        rig.RunUntil(() => oldest.Ended is not null);

        Assert.Null(hello.Ended);
        Assert.Contains("signed in", Assert.Single(oldest.All<ServerErrorNtf>()).ErrStr);
    }
}
