/*
 * Checks how the scan before a battle counts the resources to prepare, using small in-memory
 * tables or a generated match. ResourceWalk follows table rows from skills and heroes and adds
 * what it finds to a BattleResScan, whose GetRes gives the count per resource. The tables are
 * global, so Dispose releases them after each test.
 */
using Kelm.Data;
using RES;

namespace Kelm.Client.Tests;

public sealed class ResourceScanTests : IDisposable
{
    private const string Spark = "/res/spark.prefab";

    public void Dispose() => Table.Instance.Release();

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(30, 0, 20)]
    [InlineData(30, 3, 3)]
    public void A_status_that_renews_itself_is_counted_once_a_use_up_to_the_limits(int uses, int limit, int copies)
    {
        const int Group = 7;
        const int Status = 5;
        // The rows form a loop: group 7 holds effect 7001, which adds status 5, which on finishing
        // starts group 7 again. The walk has to stop there and still count the spark once for each
        // use.
        var tables = new MemoryTableFiles().Add(
            new SkillEffectProp
            {
                Id = Group * 1000 + 1,
                SkillEffectType = SkillEffectType.AddState,
                SkillEffectTypeParam = { Status },
            },
            new StatusEffectProp
            {
                Id = Status,
                EffectId = 1,
                FinishSkillEffectId = Group,
            },
            new EffectProp { Id = 1 },
            new EffectSkinProp { Id = 101, Resource = Spark },
            new ScanResLimitProp { Res = Spark, MaxCount = limit }
        );
        Table.Instance.Reload(tables.Read);
        var scan = new BattleResScan();
        var walk = new ResourceWalk(scan, isSelfFaction: true);

        for (var i = 0; i < uses; i++)
        {
            walk.ScanSkillEffectGroup(Group);
        }

        Assert.Equal(copies, Assert.Single(scan.GetRes().Values).count);
    }

    [Fact]
    public void A_battle_asks_for_no_more_chat_pings_on_the_map_than_it_has_heroes()
    {
        const string ChatPing = "/res/effect/prefab/10_ui/fx_common_liaotian_tx_glow.prefab";
        using var stage = new UiStage();
        var scan = new BattleResScan();
        var data = Kelm.Battle.RobotMatch.Create(levelId: 1, seed: 1);
        scan.SetData(data, ProtoComm.TeamFlag.TeamBlue, data.Fighters[0].Uid, isGuideLevel: false);

        scan.ScanRes();

        Assert.Equal(data.Fighters.Count, scan.GetRes()[ChatPing].count);
    }

    [Fact]
    public void A_missing_hero_is_reported_and_for_the_own_hero_even_without_an_id()
    {
        Table.Instance.Reload(new MemoryTableFiles().Read);
        var walk = new ResourceWalk(new BattleResScan(), isSelfFaction: true);
        using var log = new ErrorRecorder();

        // Against empty tables id 0 means no hero and stays silent, while 9 is reported. The
        // attack range belongs to the own hero, so there even 0 is an error.
        walk.ScanHero(0);
        walk.ScanHero(9);
        walk.ScanHeroAttackRangeEffect(0);

        Assert.Equal(["[error]HeroProp is null. id:9", "[error]HeroProp is null. id:0"], log.Errors);
    }
}
