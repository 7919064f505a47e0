/*
 * Checks how looks such as golden, frozen and red stack up on a model, by reading back the shader
 * values its visible mesh is drawn with. Each test spawns models through RenderFixture, changes
 * their looks in a set order and compares the values from Drawn. Instances are pooled, so a look
 * must also be gone before the next user gets the same one.
 */
using Kelm.Data;

namespace Kelm.Client.Tests;

public sealed class LookTests : RenderFixture
{
    [Theory]
    [InlineData(Hero)]
    [InlineData(BakedSoldier)]
    public void The_strongest_look_shows_until_its_last_request_is_withdrawn(int modelId)
    {
        // Frozen beats red and red beats golden, whatever the order of the calls. Golden is asked
        // for twice, so the first ResetGolden leaves it showing and the second clears it;
        // ResetAlpha in between must not touch it.
        var (model, looks) = (Spawn(modelId), RenderMgr.Instance);
        (Action Change, Material? Look)[] steps =
        [
            (model.SetGolden, looks.MaterialGolden),
            (model.SetFrozen, looks.MaterialFrozen),
            (model.SetRed, looks.MaterialFrozen),
            (model.SetGolden, looks.MaterialFrozen),
            (model.ReSetFrozen, looks.MaterialRed),
            (model.ResetRed, looks.MaterialGolden),
            (model.ResetAlpha, looks.MaterialGolden),
            (model.ResetGolden, looks.MaterialGolden),
            (model.ResetGolden, null),
        ];
        foreach (var (change, look) in steps)
        {
            change();
            Assert.Equal(look?.GetVector("_LookColor") ?? default, Drawn(model, "_LookColor"));
        }
    }

    [Fact]
    public void A_tint_that_ends_under_another_look_does_not_come_back_and_nothing_reaches_the_next_user()
    {
        var hero = Spawn(Hero);
        var (instance, plain) = (hero.GetSceneObject(), Drawn(hero, "_OutlineColor"));
        hero.InitOutline(OutlineType.Enemy);
        var outline = Drawn(hero, "_OutlineColor");
        hero.SetDamagedRed();
        hero.SetFrozen();
        // The tint is withdrawn while the frozen look covers it, so lifting the frozen look must
        // leave a colour weight of 0.
        hero.ResetDamagedRed();
        hero.SetTransparant();
        hero.ReSetFrozen();

        Assert.NotEqual(plain, outline);
        Assert.Equal((outline, 0, 0.5f), Look(hero));

        hero.Release();
        var next = Spawn(Hero);
        // Proves that the pool handed back the same instance; with a fresh one, the plain values
        // below would say nothing about cleaning up.
        Assert.Same(instance, next.GetSceneObject());
        Assert.Equal((plain, 0, 1), Look(next));
        next.InitOutline(OutlineType.Enemy);
        Assert.Equal((outline, 0, 1), Look(next));

        static (Vector4, float, float) Look(BattleRenderModel model) =>
            (Drawn(model, "_OutlineColor"), Drawn(model, "_FinalColorWeight").X, Drawn(model, "_Alpha").X);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void The_stand_in_of_a_baked_model_keeps_its_pose_and_hides_with_it(int runSpeedRate)
    {
        // A clip's own rate is applied to the speed that its player is given, and the stand-in must run at the same.
        var run = Table.Instance.m_ModelAnimationProp.Values.Single(row => row.Name == "run");
        (var ownRate, run.SpeedRate) = (run.SpeedRate, runSpeedRate);
        // The twin runs the same clip at the same speed and is never tinted, which makes it the
        // reference for the frame. At a rate of 150, a tinted model that ignored the clip's rate
        // would fall behind it.
        var (soldier, twin) = (Spawn(BakedSoldier), Spawn(BakedSoldier));
        soldier.PlayAnimation(EAnimationType.Run, 1.5f);
        twin.PlayAnimation(EAnimationType.Run, 1.5f);
        Game.Wait(0.2);
        soldier.SetGolden();
        Game.Wait(0.1);
        Assert.Equal(Drawn(twin, "_CurrentFrame"), Drawn(soldier, "_CurrentFrame"));

        soldier.SetHide();
        Assert.Empty(Shown(soldier));
        soldier.SetVisible(resumeAnimation: true);
        // Golden was not withdrawn while the model was hidden, so it must show again.
        Assert.NotEqual(default, Drawn(soldier, "_LookColor"));
        run.SpeedRate = ownRate;
    }
}
