using Kelm.Playtest;
using RES;

namespace Kelm.Client.Tests;

public sealed class TitleAfterTurnTests : IDisposable
{
    private readonly GameDriver mGame = BattleControlsTests.StartPractice(new() { IsOffline = true });

    [Fact]
    public void Signing_in_again_from_a_wide_battle_shows_the_whole_title_in_the_next_frame()
    {
        mGame.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)BattleLayoutType.Horizontal));
        mGame.WaitUntil(() => Screen.Width > Screen.Height, "the wide screen");
        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateNetConnectDialog));
        mGame.Tap("Relogin");

        // The frame of the press itself is drawn wide: the title waits for the turn rather than show there cut.
        Assert.True(Screen.Width > Screen.Height);
        Assert.Null(mGame.Find("game_init/bg"));
        mGame.Step();
        Assert.True(Screen.Height > Screen.Width, "The screen is upright again.");
        var picture = mGame.Find("game_init/bg")
            ?? throw new InvalidOperationException("No title behind the progress.");
        var (min, max) = (picture.LocalToScreenPoint(picture.Rect.Min), picture.LocalToScreenPoint(picture.Rect.Max));
        // Covering the screen with its own proportions, no larger: the logo at its top is in sight.
        var scale = Math.Min((max.X - min.X) / Screen.Width, (max.Y - min.Y) / Screen.Height);
        Assert.InRange(scale, 0.99f, 1.01f);
    }

    public void Dispose() => mGame.Dispose();
}
