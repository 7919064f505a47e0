/*
 * Checks how a model's clips advance, give way to one another and report their end. The first two
 * tests play clips on a spawned hero, move time on with Game.Wait and read the animator or a list
 * that the callbacks fill. The third sets up a GpuAnimationRender by itself and reads the frame
 * numbers that it writes to the mesh's property block.
 */
namespace Kelm.Client.Tests;

public sealed class AnimationTests : RenderFixture
{
    [Fact]
    public void A_loop_goes_on_when_asked_for_again_and_a_hidden_model_catches_up()
    {
        var hero = Spawn(Hero);
        var animator = hero.GetTransform()?.GetComponent<Animator>();
        hero.PlayAnimation(EAnimationType.Run);
        Game.Wait(0.2);
        hero.PlayAnimation(EAnimationType.Run);
        // Had the second request restarted the loop, the time would be near 0 instead of the 0.2 s
        // already played.
        Assert.InRange(animator?.CurrentState?.Time ?? 0, 0.19f, 0.25f);

        hero.SetHide();
        hero.PlayAnimation(EAnimationType.Dead);
        Game.Wait(0.5);
        Assert.Equal("run", animator?.CurrentState?.Name);
        hero.SetVisible(resumeAnimation: true);

        Assert.Equal("die", animator?.CurrentState?.Name);
        // The clip asked for while hidden counts from the request, so it appears about 0.5 s in,
        // not at its start.
        Assert.InRange(animator?.CurrentState?.Time ?? 0, 0.45f, 0.55f);
    }

    [Fact]
    public void A_callback_runs_at_the_end_of_its_clip_or_when_another_displaces_it_but_never_after_release()
    {
        var (hero, calls) = (Spawn(Hero), new List<string>());
        hero.PlayAnimation("attack1", 1, () => calls.Add("displaced"));
        hero.PlayAnimation("die", 2, () => calls.Add("ended"));
        Game.Wait(0.4);
        Assert.Equal(["displaced"], calls);

        Game.Wait(0.2);
        hero.PlayAnimation("hit", 1, () => calls.Add("released"));
        hero.Release();
        Game.Wait(1);

        Assert.Equal(["displaced", "ended"], calls);
    }

    /// <summary>
    /// The clip has 30 frames from 100 on, at 30 a second. 0.55 s is 16.5 frames, half way from 116
    /// to 117. 2.99 s is 89.7, which wraps to 29.7 and so mixes the last frame, 129, into the
    /// first. Without a loop, 1.2 s is 36 frames, past the end, and both stay at 129.
    /// </summary>
    [Theory]
    [InlineData(true, 0.55f, 116, 117, 0.5f)]
    [InlineData(true, 2.99f, 129, 100, 0.7f)]
    [InlineData(false, 1.2f, 129, 129, 1)]
    public void One_long_frame_wraps_a_baked_loop_and_leaves_any_other_clip_on_its_last_frame(
        bool loops,
        float seconds,
        int from,
        int to,
        float mix
    )
    {
        var root = new SceneObject();
        var (mesh, block) = (root.AddComponent<MeshRenderer>(), new PropertyBlock());
        GpuAnimationRender player;
        using (Lifecycle.Hold())
        {
            player = root.AddComponent<GpuAnimationRender>();
            (player.MRArr, player.ClipArr) = ([mesh], [new("clip", 100, 30, 30, loops, meshCount: 1)]);
        }
        player.Speed = seconds * 30;
        player.Play("clip");

        Game.Step();

        mesh.GetPropertyBlock(block);
        Assert.Equal((from, to), (block.GetInt("_PreviousFrame"), block.GetInt("_CurrentFrame")));
        Assert.Equal(mix, block.GetFloat("_MixFactor"), 0.01);
    }
}
