/*
 * Signs in, starts a battle and then twice cuts the network, signs in again and checks that the
 * sprites on the login screen have not been destroyed. Each round ends by letting the network back
 * and waiting for the fight, which is the state the next round starts from.
 */
using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class TitleAgainTests
{
    [Fact]
    public void The_title_keeps_its_pictures_after_signing_in_again_from_a_battle_that_a_sign_in_went_straight_back_to()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.WaitForScreen(EViewType.ViewMainInterface);
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        WaitForFight(game);

        // The first time from a battle that the lobby led to; the second from the same battle, which the sign-in went
        // back into with no lobby between.
        for (var time = 1; time <= 2; time++)
        {
            // Set before the cut, so that no reconnection can succeed and the title stays up to be
            // looked at.
            game.Local.Network.IsUnreachable = true;
            game.Local.Network.Cut();
            game.WaitForScreen(EViewType.ViewNetConnectDialog, 60);
            game.Tap("net_connect_dialog/Relogin");
            var title = game.WaitForScreen(EViewType.ViewLogin, 60);
            game.Wait(3);

            var pictures = title.GetComponentsInChildren<Image>().Where(image => image.Sprite is not null).ToList();
            // Without this, a title with no pictures at all would pass the check below.
            Assert.NotEmpty(pictures);
            Assert.All(pictures, picture =>
                Assert.False(picture.Sprite!.IsDestroyed, $"{picture.SceneObject.Name}, time {time}")
            );

            game.Local.Network.IsUnreachable = false;
            game.Wait(1);
            // The dialog may have opened again while the network was away; it is tapped only if it
            // stands in the way.
            if (game.IsOpen(EViewType.ViewNetConnectDialog))
            {
                game.Tap("net_connect_dialog/Relogin");
            }
            WaitForFight(game);
        }
    }

    /// <summary>
    /// Asks for the battle's own time as well as the two states, so that the cut comes in a fight
    /// that is well under way.
    /// </summary>
    private static void WaitForFight(GameDriver game) =>
        game.WaitUntil(
            () =>
                GameStateMgr.Instance.IsInState(EGameState.Battle)
                && MatchBattleSystem.Instance.State == EBattleState.BattleStateFight
                && BattleSystem.Instance.BattleTime > 5000,
            "the fight",
            90
        );
}
