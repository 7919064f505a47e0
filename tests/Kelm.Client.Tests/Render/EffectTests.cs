/*
 * Checks how long battle effects, skill warnings, indicators and guide lines live and where they
 * are drawn, using the real content tables. RenderFixture supplies the started game and Spawn, and
 * its Dispose releases the models and fails the test on logged errors. Row picks the first effect
 * row with the traits a test needs, and Playing lists the effects in the scene outside the UI
 * layer. Time passes in two ways: the battle time handed to Update, and the frames that Game runs.
 */
using Kelm.Data;
using RES;

namespace Kelm.Client.Tests;

public sealed class EffectTests : RenderFixture
{
    [Fact]
    public void Every_model_and_effect_row_can_be_shown()
    {
        foreach (var id in Table.Instance.m_ModelProp.Keys)
        {
            Assert.NotEmpty(Shown(Spawn(id)));
        }

        foreach (var id in Table.Instance.m_EffectProp.Keys)
        {
            // Create may give null, which is let pass. Nothing is asserted here: a row that logs
            // an error fails the test when the fixture is disposed.
            var effect = BattleRenderEffect.Create(id, 1, isSelfFaction: false);
            effect?.Play(Vector3.Zero, Quaternion.Identity, 1, 0);
            effect?.ReleaseToPool(immediate: false);
        }
    }

    [Fact]
    public void An_effect_outlives_a_model_swap_and_ends_with_its_last_request()
    {
        // A delay of 0 lets the test look for an empty scene straight after the last release,
        // without waiting for the effect to linger.
        var id = Row(row => row is { NotDestroyWhenReplaceModel: true, IsBonesMount: false, DelayDestroyTime: 0 });
        var (old, next) = (Spawn(Hero), Spawn(BakedSoldier));
        old.PlayEffect(id);
        old.PlayEffect(id);

        // The effects have to change hands before the old model is released, or they would end
        // with it. Both requests move along, so the first release on the new model leaves one
        // effect playing and the second ends it.
        next.SetNeedMoveEffects(old.GetModelEffectController());
        old.Release();
        next.ReleaseEffect(id);
        Assert.Single(Playing());
        next.ReleaseEffect(id);
        Assert.Empty(Playing());
    }

    [Fact]
    public void A_game_effect_lives_for_the_seconds_of_its_row_and_then_lingers_as_long()
    {
        var effects = new RenderGameEffectMgr();
        effects.CreateEffect(Row(row => row.DelayDestroyTime == 1), 5000, 500, 0, Vector3.Zero, Quaternion.Identity);

        // The effect starts at 5000 + 500 = 5500 and, with a row of one second, ends at 6500. The
        // times on either side of both limits pin them to the millisecond.
        foreach (var (battleTime, count) in new[] { (5499, 0), (5500, 1), (6499, 1), (6500, 0) })
        {
            effects.Update(battleTime);
            // The condition is never met, so this just runs frames for 2.5 seconds while the
            // battle time stands still. That outlasts the one second of lingering after 6500, and
            // at 6499 it shows that passing frames alone do not end the effect.
            Game.TryWaitUntil(
                () =>
                {
                    BattleRenderMgr.Instance.RenderEntityEffectMgr.Update();
                    return false;
                },
                2.5
            );
            Assert.Equal(count, Playing().Count);
        }
    }

    [Fact]
    public void A_one_shot_effect_is_gone_within_seconds_of_its_start()
    {
        // A scene effect lives its row's seconds and then lingers as long again, so a row written in
        // milliseconds keeps every cast's effects for many minutes. Only the lanes' guides stay the battle.
        const int LongestSeconds = 10;
        var guides = Table.Instance.m_LevelProp.Values.Select(level => level.SoldierLineGuideEffectId).ToHashSet();
        var lingering = Table
            .Instance.m_EffectProp.Values.Where(row => !row.Loop && !guides.Contains(row.Id))
            .Where(row => row.DelayDestroyTime > LongestSeconds)
            .Select(row => $"{row.Id}: {row.DelayDestroyTime} s");

        Assert.Empty(lingering);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Only_the_other_side_is_warned(bool isSelfFaction, int warnings)
    {
        var effect = BattleRenderEffect.Create(Row(row => row.SkillWarningId > 0), 1, isSelfFaction);
        effect?.Play(new Vector3(3, 0, 4), Quaternion.Identity, 1, 0);
        // The positions are copied out before the release, which must leave no warning in the
        // scene.
        var shown = Scene.FindAll<ScriptSkillWarning>().ConvertAll(warning => warning.Transform.Position);
        effect?.ReleaseToPool(immediate: true);

        // The count is checked on its own because Assert.All passes on an empty list.
        Assert.Equal(warnings, shown.Count);
        Assert.All(shown, place => Assert.InRange(Vector3.Distance(new(3, 0, 4), place), 0, 0.01));
        Assert.Empty(Scene.FindAll<ScriptSkillWarning>());
    }

    [Fact]
    public void Every_indicator_binds_its_template_and_a_wedge_opens_around_the_stick()
    {
        var indicators = new SkillIndicatorMgr();
        indicators.Init();
        // The range leaves out the last value of the enum.
        foreach (var type in Enum.GetValues<ESkillIndicatorType>()[..^1])
        {
            Assert.True(indicators.GetIndicator(type)?.UpdatePara([500, 9000, 100, 0]), $"{type}");
        }

        var wedge = indicators.GetIndicator(ESkillIndicatorType.Sector);
        wedge?.SetEnable(true);
        wedge?.SetVector(Vector2.Right);
        var script = Assert.Single(Scene.FindAll<ScriptSkillIndicatorSector>());
        // Both edge ends are read before Release takes the indicators down.
        var (left, right) = (
            script.leftEdgeRect.TransformPoint(Vector3.Back),
            script.rightEdgeRect.TransformPoint(Vector3.Back)
        );
        indicators.Release();

        // The stick points along X. The 9000 opens 90 degrees, 45 to each side, and the 500 gives
        // a length of 5, so the ends lie near (3.54, 0, 3.54) and (3.54, 0, -3.54).
        Assert.InRange(Vector3.Distance(new Vector3(1, 0, 1).Normalized * 5, left), 0, 0.01);
        Assert.InRange(Vector3.Distance(new Vector3(1, 0, -1).Normalized * 5, right), 0, 0.01);
    }

    [Fact]
    public void The_guide_line_runs_in_tenths_to_its_point_and_keeps_one_point_when_hidden()
    {
        GuidePointMgr.Instance.Init([new GuidePointInfo { Id = 1, X = 1000 }]);
        GuidePointMgr.Instance.SetFixedPoint(1, open: true);
        // A hidden line keeps one point, so asking for more than one picks out the line that is
        // shown.
        var line = Assert.Single(Scene.FindAll<LineRenderer>(), line => line.Points.Length > 1);
        var shown = line.Points.Select(point => MathF.Round(point.X, 3)).ToList();

        GuidePointMgr.Instance.SetFixedPoint(1, open: false);
        var hidden = line.Points.Length;
        GuidePointMgr.Instance.Release();

        // The X of 1000 is drawn at 10. Nine points stand a tenth of the way apart, from 0 to 8,
        // and the last goes straight to the end, so there is no 9.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 10], shown);
        Assert.Equal(1, hidden);
    }

    private static int Row(Func<EffectProp, bool> suits) => Table.Instance.m_EffectProp.Values.First(suits).Id;

    private static List<EffectScript> Playing() =>
        Scene.FindAll<EffectScript>().FindAll(effect => effect.SceneObject.Layer != Layers.Ui);
}
