using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class FullServerTests
{
    private const int Capacity = Kelm.LocalServer.ServerRules.Places;

    [Fact]
    public void A_player_whom_the_full_game_server_turns_away_reads_that_it_is_full()
    {
        using var game = new GameDriver();

        // Players in teams keep their places however long they wait, so a crowd of them fills the server while the
        // game waits for its content server.
        game.Local.IsSiteDown = true;
        game.WaitForNode("launcher_confirm");
        var crowd = Enumerable.Range(0, Capacity).Select(i => new Companion(game, $"crowd{i}")).ToList();
        crowd.ForEach(player => player.Do(new ProtoPkg.CreateTeamReq { MatchType = 1 }));
        game.Local.IsSiteDown = false;
        game.Tap("launcher_confirm/Confirm");

        game.WaitForScreen(EViewType.ViewNetConnectDialog);
        Assert.Equal(Capacity, crowd.Count);
        game.WaitForText("The server is full. Try again in a few minutes.", seconds: 0);
    }
}
