/*
 * Checks when the lobby's templates are loaded in relation to the sign-in's network traffic. A
 * MeddlingNetwork wraps the client's network, so a test can silence a port or look at each message
 * sent, while ResMgr's outstanding loads tell whether the main interface prefab is held.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class LobbyAheadTests
{
    private const string LobbyTemplate = "/res/ui/prefab/main_interface/main_interface.prefab";

    [Fact]
    public void The_lobby_s_templates_are_read_while_the_sign_in_waits_for_the_game_server()
    {
        MeddlingNetwork? meddler = null;
        var isAnswered = false;
        using var game = new GameDriver(new() { ClientNetwork = network => meddler = new(network) });
        Assert.NotNull(meddler);
        // The variable is read on each call, so setting it to true later lets the game server
        // answer.
        meddler.IsSilent = port => !isAnswered && port == game.Local.Server.GamePort;

        // An outstanding load may still be under way; IsIdle makes sure that it has finished.
        game.WaitUntil(
            () => ResMgr.Instance.OutstandingLoads.Any(load => load.Key == LobbyTemplate) && ResMgr.Instance.IsIdle,
            "the lobby's templates"
        );
        Assert.True(GameStateMgr.Instance.IsInState(EGameState.Login));

        isAnswered = true;
        game.SignIn();
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.ExpectNoErrors();
    }

    [Fact]
    public void The_gateway_is_asked_before_the_lobby_s_templates_are_made()
    {
        MeddlingNetwork? meddler = null;
        using var game = new GameDriver(new() { ClientNetwork = network => meddler = new(network) });
        Assert.NotNull(meddler);
        bool? isMadeWhenAsked = null;
        meddler.RewriteSent = (_, message) =>
        {
            if (message.CsBody?.QueryGameSvrReq is not null)
            {
                // Keeps the answer of the first request only. If none is sent the value stays
                // null, and Assert.False fails on null too.
                isMadeWhenAsked ??= IsHeld();
            }
            return message;
        };
        bool? isMadeAtLobby = null;
        game.FrameEnded += () =>
        {
            if (GameStateMgr.Instance.IsInState(EGameState.Main))
            {
                // Records the first frame that ends in the lobby's state, before the lobby's own
                // load could hide a late one.
                isMadeAtLobby ??= IsHeld();
            }
        };

        game.SignIn();

        // Made in the frame that took the gateway's connection, they held up its request.
        Assert.False(isMadeWhenAsked);
        // And still made while the servers answered: the lobby's own load asks for them two frames after its state.
        Assert.True(isMadeAtLobby);
        game.ExpectNoErrors();
    }

    private static bool IsHeld() => ResMgr.Instance.OutstandingLoads.Any(load => load.Key == LobbyTemplate);
}
