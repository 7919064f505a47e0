using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>The kit's icons, an atlas that every scene draws, read in each scene only as large as that scene draws them.</summary>
public sealed class KitIconsTests
{
    [Fact]
    public void The_time_up_banner_s_stamp_leaves_the_lobby_after_it_reading_the_icons_as_the_lobby_draws_them()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Wait(1);
        var scene = DrawingRecord.Scene;
        try
        {
            // The banner of a battle that runs out of time stamps its hourglass down from over twice its size.
            DrawingRecord.Scene = "battle";
            game.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateBattleTimeFinish));
            var icons = game.WaitForNode("battle_time_finish/content/motion/icon")
                .GetComponent<Image>()!
                .Sprite!.Texture;
            game.Wait(1);
            Assert.Equal(0, icons.LevelsUnseenOnScreen);

            game.Do(() => EventMgr.Instance.Dispatch(EEventType.CloseBattleTimeFinish));
            DrawingRecord.Scene = "lobby";
            game.Wait(1);
            Assert.Equal(1, icons.LevelsUnseenOnScreen);
        }
        finally
        {
            DrawingRecord.Scene = scene;
        }
        game.ExpectNoErrors();
    }
}
