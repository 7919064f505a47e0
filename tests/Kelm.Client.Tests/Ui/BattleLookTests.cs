/*
 * Runs an offline practice battle in a GameDriver and opens the upgrade choice while an invasion
 * is under way. Each case first turns the screen to one shape, then sends events on the game's
 * thread through Do, and finally reads the nodes and the faults of the look.
 */
using Kelm.Playtest;
using RES;
using static Kelm.Playtest.KeyboardPlayer;

namespace Kelm.Client.Tests;

/// <summary>What a practice battle shows round the own hero, read as the look check reads a shot, in both shapes.</summary>
public sealed class BattleLookTests : IDisposable
{
    private readonly GameDriver mGame = BattleControlsTests.StartPractice(new() { IsOffline = true });

    public static TheoryData<BattleLayoutType> Shapes => [BattleLayoutType.Vertical, BattleLayoutType.Horizontal];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_choice_of_an_upgrade_leaves_the_trip_s_bar_in_sight(BattleLayoutType shape)
    {
        Turn(shape);
        Post(EEventType.BattleStartInvade);
        mGame.Do(() => EventMgr.Instance.Dispatch(EEventType.CreateAbilityStrengthen, Hero.SkillInfos[0]));
        mGame.Wait(0.6);

        // Both nodes must be there first, or the missing fault below would prove nothing.
        Assert.NotNull(mGame.Find("battle_info/rectInvade"));
        Assert.NotNull(mGame.Find("ability_strengthen/rectWnd"));
        Assert.DoesNotContain(mGame.FaultsOfLook(), fault => fault.Contains("trip's bar"));
    }

    public void Dispose() => mGame.Dispose();

    private void Turn(BattleLayoutType shape)
    {
        mGame.Do(() => BattleSystem.Instance.BattleLayoutMgr?.ApplyLayoutType((int)shape));
        // The comparison of width and height binds before the equality: 1920 by 1080 gives true,
        // which matches only Horizontal.
        mGame.WaitUntil(
            () => Screen.Width > Screen.Height == (shape == BattleLayoutType.Horizontal),
            "the screen's shape"
        );
        mGame.Wait(0.3);
    }

    private void Post(EEventType type) => mGame.Do(() => EventMgr.Instance.Dispatch(type, Self.Eid));
}
