/*
 * Checks how long the garbage collector stays held off after HoldOffThroughStart: up to the
 * lobby's first picture, the game's quitting, a long wait on the player or a battle rejoined. Each
 * test begins the hold before the game it watches starts, and reads the runtime's own latency mode
 * to see whether it lasts. That mode and the clock belong to the whole process, so Dispose resets
 * both.
 */
using System.Runtime;
using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>The collector held off from the start, as the game's program begins, and let go on every way out of it.</summary>
public sealed class StartCollectionsTests : IDisposable
{
    private readonly MovedClock mClock = new();

    public StartCollectionsTests() => HeapCompaction.Clock = mClock;

    public void Dispose()
    {
        // A test that fails midway would otherwise leave the collector held off for the tests
        // after it.
        HeapCompaction.LetGo();
        HeapCompaction.Clock = TimeProvider.System;
    }

    private static bool IsHeldOff => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    [Fact]
    public void The_start_collects_nothing_until_the_lobby_has_drawn_and_then_packs_it()
    {
        HeapCompaction.HoldOffThroughStart();
        // Collections of older generations count here too, so an unchanged number means none of
        // any kind.
        var held = GC.CollectionCount(0);
        using var game = new GameDriver();
        (bool IsHeldOff, int Collections)? atFirstPicture = null;
        var drawn = 0;
        game.FrameEnded += () =>
        {
            // DrawnFrames has grown only if this frame drew, so the first such frame with the
            // lobby up is kept.
            if (atFirstPicture is null && StartTimeline.IsLobbyUp && Graphics.DrawnFrames > drawn)
            {
                atFirstPicture = (IsHeldOff, GC.CollectionCount(0));
            }
            drawn = Graphics.DrawnFrames;
        };

        game.SignIn();
        game.WaitUntil(() => atFirstPicture is not null, "the lobby's first picture");
        var (isHeldThere, collections) = atFirstPicture.GetValueOrDefault();
        Assert.True(isHeldThere, "the collector was let go before the lobby's first picture");
        Assert.Equal(held, collections);
        game.Wait(1);

        Assert.False(IsHeldOff, "the collector still held off in the lobby");
        Assert.True(GC.GetGCMemoryInfo(GCKind.FullBlocking).Compacted, "the lobby packed nothing");
        game.ExpectNoErrors();
    }

    [Fact]
    public void A_start_that_quits_or_waits_on_the_player_lets_the_collector_go()
    {
        HeapCompaction.HoldOffThroughStart();
        using (var game = new GameDriver())
        {
            game.Wait(0.5);
            Assert.True(IsHeldOff, "the hold did not begin");
        }
        Assert.False(IsHeldOff, "the collector still held off after the game had quit");

        HeapCompaction.HoldOffThroughStart();
        using var named = new GameDriver();
        named.WaitForScreen(EViewType.ViewCreateRole);
        named.Wait(1);
        Assert.True(IsHeldOff, "the hold ended before the start waited");
        // The patience runs on the test's clock, so the wait is stepped over instead of sat
        // through.
        mClock.Advance(HeapCompaction.StartPatience);
        Assert.False(IsHeldOff, "the collector still held off while the start waited on the player");
        named.ExpectNoErrors();
    }

    [Fact]
    public void A_start_that_rejoins_a_battle_lets_the_collector_go_before_the_battle_loads()
    {
        using var game = new GameDriver();
        game.SignIn();
        game.Do(PrepareBattleMgr.Instance.StartBattle);
        game.WaitUntil(() => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight, "the fight", 60);

        var heldInBattle = false;
        // Gathered over the frames, since a hold that lasted only into the battle's load could be
        // gone by the fight.
        game.FrameEnded += () => heldInBattle |= IsHeldOff && GameStateMgr.Instance.IsInState(EGameState.Battle);
        game.Restart(whileStopped: HeapCompaction.HoldOffThroughStart);
        game.WaitUntil(
            () => MatchBattleSystem.Instance.State == EBattleState.BattleStateFight,
            "the battle rejoined",
            60
        );

        Assert.False(heldInBattle, "the collector held off in the battle rejoined");
        game.ExpectNoErrors();
    }
}
