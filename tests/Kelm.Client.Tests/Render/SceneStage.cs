/*
 * Sets up a battle scene that tests drive themselves. The constructor starts the renderer, camera,
 * mirror and battle renderer in that order and then creates the two teams; Run steps frames, and
 * Dispose takes everything down and checks that the battle renderer left no event handlers. Nearly
 * all of this lives in shared singletons, so one stage must be disposed before another is built.
 */
using Kelm.Data;
using RES;

namespace Kelm.Client.Tests;

/// <summary>The battle scene of level 1 with one hero a side and no simulation: the test feeds the mirror by hand.</summary>
public sealed class SceneStage : IDisposable
{
    public const int Self = 1;
    public const int Enemy = 2;

    private const int RedFlag = 1;
    private const int BlueFlag = 2;

    private readonly UiStage mUi = new();
    private readonly EventScope mEvents = new();
    private readonly int mIdleHandlers;

    public SceneStage(FactionType own = FactionType.Team1)
    {
        RenderMgr.Instance.Init();
        Camera = CameraBehaviour.Install();
        // Stops early if the map's size changes, because HalfOf relies on it: 116 - 36 = 80, the
        // left edge of the far half.
        Assert.True(Table.Instance.GetMapInfo("meadow") is { RenderInfo: { SceneWidth: 116, MapWidth: 36 } });
        var other = BattleSystem.GetOppositeFactionType(own);
        (Home, Abroad) = (HalfOf(own), HalfOf(other));

        var data = new BattleData { LevelId = 1, FramesPerSecond = 20 };
        Mirror.SetBattleData(data, Self, own == FactionType.Team1 ? BlueFlag : RedFlag, isOffline: true);
        Mirror.Init();
        // Counted after the mirror has started and before the battle renderer does, so that any
        // surplus in Dispose belongs to the renderer.
        mIdleHandlers = EventMgr.Instance.HandlerCount;
        BattleRenderMgr.Instance.Init();
        // Comes last, when the battle renderer is ready to draw the heroes; Drawn(Self) and
        // Drawn(Enemy) work from here on.
        Mirror.CreateTeam(new() { TeamInfo = { Team(own, Self), Team(other, Enemy) } });
    }

    public static BattleSystem Mirror => BattleSystem.Instance;
    public CameraBehaviour Camera { get; }

    /// <summary>The near left corners of the player's half and of the other.</summary>
    public Vector3 Home { get; }
    public Vector3 Abroad { get; }

    /// <summary>
    /// Throws for an id that is not drawn, so a test fails with that id instead of a null
    /// reference.
    /// </summary>
    public static RenderChar Drawn(int eid) =>
        BattleRenderMgr.Instance.RenderCharMgr.GetRenderChar(eid) ?? throw new KeyNotFoundException($"{eid}");

    public static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"Expected {expected}, found {actual}.");

    /// <summary>Runs something that is meant to log errors, keeping them from failing the test.</summary>
    public static IReadOnlyCollection<string> ErrorsOf(Action action)
    {
        // Both hooks are emptied before the inner recorder starts, so the expected errors do not
        // reach an outer one. The finally block puts them back even if the action throws.
        var outer = (SLogger.ErrorFunc, SLogger.ErrorFormatFunc);
        (SLogger.ErrorFunc, SLogger.ErrorFormatFunc) = (null, null);
        using var log = new ErrorRecorder();
        try
        {
            action();
            return log.Errors;
        }
        finally
        {
            (SLogger.ErrorFunc, SLogger.ErrorFormatFunc) = outer;
        }
    }

    /// <summary>A list that gains the first number of each such event from now on.</summary>
    public List<int> Watch(EEventType type)
    {
        // The list stays live: it grows with each dispatch until Dispose clears the subscriptions.
        var seen = new List<int>();
        mEvents.On(type, e => seen.Add(e.int1));
        return seen;
    }

    public void Run(float seconds)
    {
        // Rounds up to whole frames. With frames of 0.02 seconds, 0.05 would step three times; any
        // positive time steps at least once, and zero not at all.
        for (var time = 0.0; time < seconds; time += mUi.Host.FrameSeconds)
        {
            mUi.Host.Step();
            BattleRenderMgr.Instance.Update();
        }
    }

    public void Dispose()
    {
        // The stage's own subscriptions go first, or they would count as leftovers.
        mEvents.Clear();
        // The listener can hang under a hero's model, so it is moved away before the models are
        // released.
        AudioMgr.Instance.ResetListenerParent();
        BattleRenderMgr.Instance.Release();
        var leftHandlers = EventMgr.Instance.HandlerCount - mIdleHandlers;
        Mirror.Release();
        MaterialMgr.Instance.Release();
        RenderMgr.Instance.Release();
        CameraBehaviour.Uninstall();
        mUi.Dispose();
        // Asserted last, so that a failure does not cut the teardown short.
        Assert.Equal(0, leftHandlers);
    }

    private static Vector3 HalfOf(FactionType faction) => new(faction == FactionType.Team1 ? 0 : 80, 0, 0);

    private static TeamInfo Team(FactionType faction, int eid) =>
        new()
        {
            FactionType = (int)faction,
            HeroEntityInfo =
            {
                new EntityInfo
                {
                    // Puts Self at (18, 10.5) and Enemy at (98, 10.5) when the own side is Team1.
                    Eid = eid,
                    Type = (int)GameEntityType.Hero,
                    PosX = HalfOf(faction).X + 18,
                    PosZ = 10.5f,
                    Scale = 1,
                    HeroInfo = new()
                    {
                        HeroId = 1,
                        Uid = (ulong)eid,
                        FactionType = (int)faction,
                    },
                },
            },
        };
}
