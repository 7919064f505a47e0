using Kelm.Playtest;
using static Kelm.Playtest.KeyboardPlayer;

namespace Kelm.Client.Tests;

/// <summary>The hints of a new player's first ranked battles, against the server in memory.</summary>
public sealed class BattleHintTests : IDisposable
{
    private readonly GameDriver mGame = new();

    private static string HealHint => LanMgr.Instance.GetText("guide_tip_heal") ?? "";

    [Fact]
    public void A_fallen_hero_is_not_told_to_step_onto_a_heal()
    {
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        mGame.WaitUntil(() => BattleSystem.Instance.BattleTime > 1000, "the fight", 90);
        var heal = BattleRenderMgr
            .Instance.RenderBuffItemMgr.GetAllBuffItem()
            .Values.Where(point => point.BuffItemExist)
            .MinBy(point => Vector2.Distance(new(point.Position.X, point.Position.Z), Place))!;
        // Beside the heal, whose hint then shows.
        mGame.WaitUntil(() => mGame.CountText(HealHint) > 0 || WalkTo(heal.Position), "the heal's hint", 60);
        Steer(Vector2.Zero);

        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.BattleCharDead, Self.Eid));
        mGame.Wait(1);
        Assert.Equal(0, mGame.CountText(HealHint));

        // Nor does one come while it lies there, as on reaching a point.
        heal.IsTipped = false;
        mGame.Wait(2);
        Assert.Equal(0, mGame.CountText(HealHint));

        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.BattleCharRevive, Self.Eid));
        heal.IsTipped = false;
        mGame.WaitUntil(() => mGame.CountText(HealHint) > 0, "the heal's hint once the hero is back", 3);
    }

    public void Dispose() => mGame.Dispose();

    private static bool WalkTo(Vector3 point)
    {
        var way = new Vector2(point.X, point.Z) - Place;
        Steer(way.Length > 1 ? way.Normalized : Vector2.Zero);
        return false;
    }
}
