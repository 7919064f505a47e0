using Kelm.Playtest;

namespace Kelm.Client.Tests;

public sealed class BossBarTests : IDisposable
{
    private readonly GameDriver mGame = new();

    // The room that a bar keeps clear of the banners and the other bars is the room that it covers: the boss's round
    // picture, which stands out of its bar above and below, is in it, or it would touch a banner over it.
    [Fact]
    public void A_boss_s_bar_keeps_its_picture_within_the_room_it_keeps_clear()
    {
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        var bar = mGame.WaitFor(() => mGame.Find("battle_hud_boss_item"), "a boss's bar", 240);
        mGame.Wait(0.5);

        var hud = (ViewBattleHUD)UIMgr.Instance.GetView(EViewType.ViewBattleHUD)!;
        var space = UiStage.Script<ScriptBattleHUD>().selfHeroRect;
        var parts = bar.GetComponentsInChildren<Graphic>()
            .Where(part => part.Enabled && part.Transform is RectTransform { Rect.Width: > 0 })
            .Select(part => ((RectTransform)part.Transform).GetBoundsIn(space))
            .ToList();
        var room = hud.Rooms().First(room => room.Overlaps(parts[0]));
        Assert.All(parts, part =>
            Assert.True(
                part.XMin >= room.XMin - 1
                    && part.YMin >= room.YMin - 1
                    && part.XMax <= room.XMax + 1
                    && part.YMax <= room.YMax + 1,
                $"{part} stands out of the bar's room {room}"
            )
        );
    }

    public void Dispose() => mGame.Dispose();
}
