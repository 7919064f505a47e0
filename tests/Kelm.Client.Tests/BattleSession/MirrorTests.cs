/*
 * Feeds hand-made simulation events to the client's copy of a battle and checks both the records
 * it keeps and the events it posts, with no simulation or server running. The constructor
 * registers a recorder for each event type and creates two teams of one hero. Feed clears the
 * recording, queues the messages and dispatches them at once, so mPosted holds only what the
 * latest Feed caused. The systems used are singletons, which Dispose releases for the next test.
 */
using Kelm.Battle;
using RES;
using static Kelm.Game.EEventType;
using EventId = Kelm.Common.BGBody.BgBodyOneofCase;

namespace Kelm.Client.Tests;

public sealed class MirrorTests : IDisposable
{
    private const int Enemy = 1;
    private const int Self = 2;
    private const int RedTeam = 1;

    private readonly BattleSystem mMirror = BattleSystem.Instance;
    private readonly List<(EEventType Type, int Int1, int Int2)> mPosted = [];

    public MirrorTests()
    {
        EventMgr.Instance.Init();
        BattleMsgQueue.Instance.Init();
        // The recorder registers before any test's own listener, so an event is noted even if that
        // listener then ends the battle.
        foreach (var type in Enum.GetValues<EEventType>())
        {
            EventMgr.Instance.Register(type, e => mPosted.Add((e.type, e.int1, e.int2)));
        }

        // The own side is named only by uid here. Which entity is the player's own becomes known
        // when the teams are created.
        mMirror.SetBattleData(new() { FramesPerSecond = 20 }, selfUid: Self, RedTeam, isOffline: true);
        Feed(
            new BGBody
            {
                CreateTeam = new() { TeamInfo = { Team(FactionType.Team1, Enemy), Team(FactionType.Team2, Self) } },
            }
        );
    }

    [Fact]
    public void Every_event_of_the_simulation_has_a_handler()
    {
        // An event case without a handler appears in the actual list and fails the test, so a case
        // added to the message needs a handler or a place among these three exceptions.
        var handlers = new BattleHandler(mMirror);

        Assert.Equal(
            [EventId.None, EventId.BgStartCmd, EventId.BgEndCmd],
            Enum.GetValues<EventId>().Where(id => handlers.Find(id) is null)
        );
    }

    [Fact]
    public void The_own_hero_is_known_before_the_heroes_are_announced_and_teams_share_their_records()
    {
        // These events come from the constructor's Feed. The own entity id comes first, so
        // listeners to BattleCreateChar can already tell their hero from the enemy's, and the
        // heroes follow in the order of their teams.
        Assert.Equal(
            [
                (SystemSetSelfEidComplete, 0, 0),
                (BattleCreateChar, Enemy, 0),
                (BattleCreateChar, Self, 0),
                (BattleCreateTeam, Self, 0),
            ],
            mPosted
        );

        Feed(
            new()
            {
                HealthChange = new() { Eid = Self, CurHealth = 70 },
            },
            new() { InvadeSuccess = new() { Eid = Self } }
        );

        // The changes were addressed by entity id but are read through the team, which works only
        // if both lead to the same record. The invader is Team1, the side opposite the hero's.
        var hero = mMirror.GetTeamInfo(FactionType.Team2)?.HeroEntityInfo[0].HeroInfo;
        Assert.Equal((70, (int)FactionType.Team1), (hero?.CurHealth, hero?.InvadeFactionType));
    }

    [Fact]
    public void What_only_the_other_side_learns_is_kept_but_not_announced()
    {
        const int Point = 9;
        const int Boss = 40;
        const int Alive = (int)BossPointState.Alive;
        var point = new EntityInfo
        {
            Eid = Point,
            Type = (int)GameEntityType.BossRefreshPoint,
            BossRefreshPointInfo = new(),
        };
        Feed(new BGBody { CreateEntity = new() { EntityInfo = point } });

        // The same change is sent once for each side. Both states are stored, yet only the one for
        // the player's own Team2 is posted, so a single event is expected from two messages.
        Feed(StateChange(FactionType.Team1), StateChange(FactionType.Team2));

        Assert.Equal([(BattleBossRefreshPointStateChange, Point, Alive)], mPosted);
        Assert.Equal([Alive, Alive], point.BossRefreshPointInfo.State.Values);
        Assert.Equal(Boss, point.BossRefreshPointInfo.BossEid);

        static BGBody StateChange(FactionType viewer) =>
            new()
            {
                BossRefreshPointStateChange = new()
                {
                    Eid = Point,
                    TriggerFaction = (int)viewer,
                    BossEid = Alive,
                    State = Boss,
                },
            };
    }

    [Fact]
    public void Statistics_and_skill_slots_are_announced_whenever_the_entity_exists_records_or_not()
    {
        const int Soldier = 30;
        const int Nobody = 99;
        Feed(
            new BGBody
            {
                CreateEntity = new()
                {
                    EntityInfo = new() { Eid = Soldier, Type = (int)GameEntityType.Npc },
                },
            }
        );

        // The soldier has no skill records and the enemy hero no statistics, yet their updates are
        // posted. The two updates for entity 99, which was never created, post nothing.
        Feed(
            new()
            {
                BattleStatisticsNtf = new() { Eid = Enemy, Value = 2 },
            },
            new()
            {
                StageSkillCdUpdate = new() { Eid = Soldier, SkillSlot = 1 },
            },
            new()
            {
                CountSkillCastCountChange = new() { Eid = Enemy, SkillSlot = 2 },
            },
            new() { BattleStatisticsNtf = new() { Eid = Nobody } },
            new() { StageSkillCdUpdate = new() { Eid = Nobody } }
        );

        Assert.Equal(
            [
                (BattleStatisticsUpdate, Enemy, 0),
                (BattleStageSkillUpdateCD, Soldier, 1),
                (BattleCountSkillCastCountChange, Enemy, 2),
            ],
            mPosted
        );
    }

    [Fact]
    public void A_listener_that_ends_the_battle_ends_the_dispatch()
    {
        // Clearing the handler in the middle of its own dispatch must also drop the message still
        // waiting, so EnterCrazyMode leaves no trace in the recording.
        EventMgr.Instance.Register(AddAceTips, _ => BattleMsgHandler.Instance.Clear());

        Feed(new() { AceNtf = new() }, new() { EnterCrazyMode = new() });

        Assert.Equal([(AddAceTips, 0, 0)], mPosted);
    }

    public void Dispose()
    {
        mMirror.Release();
        EventMgr.Instance.Release();
    }

    /// <summary>
    /// The entity id doubles as the uid, which is how selfUid 2 finds the hero with Eid 2.
    /// </summary>
    private static TeamInfo Team(FactionType faction, int eid) =>
        new()
        {
            FactionType = (int)faction,
            HeroEntityInfo =
            {
                new EntityInfo
                {
                    Eid = eid,
                    Type = (int)GameEntityType.Hero,
                    HeroInfo = new() { Uid = (ulong)eid, FactionType = (int)faction },
                },
            },
        };

    private void Feed(params BGBody[] events)
    {
        // Clearing comes first, so a test that feeds twice sees only the second batch.
        mPosted.Clear();
        foreach (var body in events)
        {
            BattleMsgQueue.Instance.AddMsg(
                new()
                {
                    Head = new() { Cmd = (int)body.BgBodyCase },
                    CsBody = body,
                }
            );
        }

        BattleMsgHandler.Instance.Update();
    }
}
