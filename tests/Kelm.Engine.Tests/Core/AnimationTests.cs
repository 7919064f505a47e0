namespace Kelm.Engine.Tests;

public sealed class AnimationTests : HostedTest
{
    [Fact]
    public void An_animator_plays_by_itself_pauses_when_disabled_and_fades_to_the_next_state()
    {
        var animator = Add<Animator>(Slide("idle", 0, 10, loop: true), Slide("die", 100, 100));
        Host.RunFor(1.2);
        AssertNear(new(2, 0, 0), animator.Transform.Position);

        animator.Enabled = false;
        Host.RunFor(0.5);
        animator.Enabled = true;
        Host.Step();
        AssertNear(new(3, 0, 0), animator.Transform.Position);

        Assert.False(animator.Play("unknown"));
        animator.CrossFade("die", 0.2f);
        Host.Step();
        AssertNear(new(51.5f, 0, 0), animator.Transform.Position);

        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        AssertNear(Vector3.Zero, animator.Transform.Position);
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0.5f, 3)]
    [InlineData(true, 1, 2)]
    public void An_event_calls_its_method_each_time_it_is_passed(bool loop, float time, int calls)
    {
        var clip = Slide("open", 0, 1, loop);
        var listener = Add<Animator>(clip).SceneObject.AddComponent<Listener>();
        clip.AddEvent(time, "OverCall");
        Host.RunFor(2.8);
        Assert.Equal(calls, listener.Calls);
    }

    [Fact]
    public void A_clip_player_starts_at_its_states_time_and_lets_go_at_the_end()
    {
        var player = Add<ClipPlayer>();
        var state = player.AddClip(Slide("flight", 0, 10), "opening");
        (state.Time, state.Speed) = (0.5f, 2);
        player.Play("opening");
        Host.Step();
        AssertNear(new(7, 0, 0), player.Transform.Position);

        Host.RunFor(1);
        AssertNear(new(10, 0, 0), player.Transform.Position);
        player.Transform.Position = Vector3.Up;
        Host.Step();
        AssertNear(Vector3.Up, player.Transform.Position);
    }

    [Fact]
    public void Particles_start_on_activation_and_can_be_run_ahead_and_held()
    {
        var system = new SceneObject().AddComponent<ParticleSystem>();
        (system.Burst, system.Rate, system.Duration, system.Lifetime) = (5, 10, 1, new(2, 2));
        Host.RunFor(4);
        Assert.False(system.IsPlaying);

        system.SceneObject.SetActive(false);
        system.SceneObject.SetActive(true);
        Host.Step(0.05);
        Assert.Equal(5, system.ParticleCount);

        system.Simulate(0.55f);
        system.SimulationSpeed = 0;
        system.Play();
        Host.RunFor(3);
        Assert.Equal(10, system.ParticleCount);
    }

    private static AnimationClip Slide(string name, float from, float to, bool loop = false) =>
        new()
        {
            Name = name,
            Length = 1,
            Loop = loop,
            Tracks =
            [
                new()
                {
                    Property = "position",
                    Ease = KeyEase.Linear,
                    Times = [0, 1],
                    Values = [from, 0, 0, to, 0, 0],
                },
            ],
        };

    private static T Add<T>(params AnimationClip[] clips)
        where T : ClipDriver
    {
        using var hold = Lifecycle.Hold();
        var driver = new SceneObject().AddComponent<T>();
        driver.Clips = [.. clips];
        return driver;
    }

    private sealed class Listener : Behaviour
    {
        public int Calls { get; private set; }

        public void OverCall() => Calls++;
    }
}
