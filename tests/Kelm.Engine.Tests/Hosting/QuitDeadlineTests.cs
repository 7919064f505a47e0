/*
 * Checks that a quit request is forced through when a frame is still running after the grace
 * period, and that disposing the deadline in time calls the forcing off.
 */
namespace Kelm.Engine.Tests;

public sealed class QuitDeadlineTests
{
    private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(200);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_that_a_spinning_frame_holds_up_is_forced_and_one_in_order_is_not(bool spins)
    {
        using var forced = new ManualResetEventSlim();
        using var host = new HeadlessHost();
        var spinner = new SceneObject().AddComponent<Spinner>();
        // The forcing itself ends the spin; with null the frame returns at once.
        spinner.Until = spins ? forced : null;

        using (var deadline = new QuitDeadline(Grace, forced.Set))
        {
            deadline.Request();
            host.Step();
        }
        // Outlasts the grace, so that a forcing that came late would show.
        Thread.Sleep(2 * Grace);

        Assert.Equal(spins, forced.IsSet);
        Assert.True(Application.IsQuitRequested);
    }

    /// <summary>Spins in its frame until the event is set, as a frame caught in an endless loop would, or 5 s.</summary>
    private sealed class Spinner : Behaviour
    {
        public ManualResetEventSlim? Until { get; set; }

        protected override void OnUpdate() => Until?.Wait(TimeSpan.FromSeconds(5));
    }
}
