using Kelm.Playtest;
using RES;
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
        StartRanked();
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

    // With full crystals and both team-mates abroad, the team's limit of two invaders is used up: the invasion key and
    // its button do nothing, so the call to press it goes until one of them is back, and the key says why.
    [Fact]
    public void The_call_to_invade_waits_while_team_mates_use_up_the_invasions_and_the_key_says_so()
    {
        StartRanked();
        var mates = BattleSystem
            .Instance.GetTeamInfo((int)BattleSystem.Instance.GetSelfFactionType())!
            .HeroEntityInfo.Where(hero => hero.Eid != Self.Eid)
            .ToList();
        mGame.Do(() =>
        {
            Hero.Crystal = Hero.MaxCrystal;
            EventMgr.Instance.Dispatch(EEventType.BattleHeroCrystalChange, Self.Eid, Hero.Crystal, Hero.MaxCrystal);
        });
        mGame.WaitUntil(() => mGame.CountText(InvadeHint) > 0, "the call to invade", 10);

        mGame.Do(() => mates.ForEach(mate => Trip(mate, InvadeStage.Invading, EEventType.BattleInvadeSuccess)));
        mGame.Wait(1);
        Assert.Equal(0, mGame.CountText(InvadeHint));
        mGame.Key(Key.F);
        mGame.WaitForText(LanMgr.Instance.GetText("battle_teamer_already_invade") ?? "", 2);

        mGame.Do(() => Trip(mates[0], InvadeStage.Uninvade, EEventType.BattleInvadeBackSuccess));
        mGame.WaitUntil(() => mGame.CountText(InvadeHint) > 0, "the call to invade once a team-mate is back", 10);
    }

    public void Dispose() => mGame.Dispose();

    private static string InvadeHint => LanMgr.Instance.GetText("guide_tip_invade") ?? "";

    private static void Trip(EntityInfo mate, InvadeStage stage, EEventType told)
    {
        mate.HeroInfo.InvadeStage = (int)stage;
        EventMgr.Instance.Dispatch(told, mate.Eid);
    }

    private void StartRanked()
    {
        mGame.SignIn();
        mGame.Do(PrepareBattleMgr.Instance.StartBattle);
        mGame.WaitUntil(() => BattleSystem.Instance.BattleTime > 1000, "the fight", 90);
    }

    private static bool WalkTo(Vector3 point)
    {
        var way = new Vector2(point.X, point.Z) - Place;
        Steer(way.Length > 1 ? way.Normalized : Vector2.Zero);
        return false;
    }
}
