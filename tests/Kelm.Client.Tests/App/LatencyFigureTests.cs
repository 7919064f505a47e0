/*
 * Cuts a signed-in game's connection and signs in again, checking that the latency text keeps its
 * last late figure behind the connect dialog, is blank in the frame after Relogin is tapped, and
 * then shows the new connection's figure.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class LatencyFigureTests
{
    private const double LongestRelink = 140;

    [Fact]
    public void The_latency_figure_starts_blank_when_signing_in_again_and_comes_back_in_the_lobby()
    {
        using var game = new GameDriver();
        game.SignIn();
        var figure = game.WaitForNode("NetworkMsShow").GetComponent<Text>();
        // Past what the figure shows in red.
        game.Local.Network.Latency = TimeSpan.FromMilliseconds(400);
        // Above 250 also rules out blank text, which Milliseconds reads as -1.
        game.WaitUntil(() => Milliseconds(figure) > 250, "a late figure");

        game.Local.Network.IsUnreachable = true;
        game.Local.Network.Cut();
        game.WaitForScreen(EViewType.ViewNetConnectDialog, LongestRelink);
        Assert.True(Milliseconds(figure) > 250, figure?.Value);
        game.Local.Network.IsUnreachable = false;
        game.Local.Network.Latency = TimeSpan.Zero;
        game.Tap("net_connect_dialog/Relogin");
        game.Step();

        Assert.Equal("", figure?.Value);
        game.WaitForState(EGameState.Login);
        Assert.Equal("", figure?.Value);
        game.WaitUntil(LoginSystem.Instance.IsLogin, "the sign-in");
        // The lower bound keeps the blank text's -1 from passing before any figure has come.
        game.WaitUntil(() => Milliseconds(figure) is >= 0 and <= 100, "the figure of the new connection");
        game.ExpectNoErrors();
    }

    /// <returns>-1 while there is no figure.</returns>
    private static int Milliseconds(Text? figure) =>
        figure?.Value is { Length: > 2 } shown && int.TryParse(shown[..^2], out var ms) ? ms : -1;
}
