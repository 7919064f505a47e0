using Kelm.LocalServer;
using Kelm.Playtest;
using Kelm.Transport;

namespace Kelm.Client.Tests;

public sealed class FullServerTests
{
    private const int Capacity = 256;

    [Fact]
    public void A_player_whom_the_full_game_server_turns_away_reads_that_it_is_full()
    {
        using var game = new GameDriver();

        // Newcomers hold their places for a few seconds before they must sign in, so a crowd of them fills the server.
        List<FlowClient> crowd = [];
        for (var i = 0; i < Capacity; i++)
        {
            var guest = new FlowClient(game.Local.Network, game.Local.Clock, Server.MagicNumber);
            guest.Connect([(Server.Address, game.Local.Server.GamePort)], TimeSpan.FromSeconds(10));
            crowd.Add(guest);
        }
        game.FrameEnded += () => crowd.ForEach(guest => guest.Update());

        game.WaitForScreen(EViewType.ViewNetConnectDialog);
        Assert.True(crowd.TrueForAll(guest => guest.IsConnected));
        game.WaitForText("The server is full. Try again in a few minutes.", seconds: 0);
    }
}
