namespace Kelm.Client.Tests;

public sealed class FogTests : RenderFixture
{
    private const string Worker = "Fog of war";

    [Fact]
    public void The_fog_s_worker_sleeps_until_an_update_is_asked_for_and_then_reveals_around_a_revealer()
    {
        var fog = FOWSystem.instance;
        var seen = new Vector3(32, 0, 32);
        fog.Show(Vector3.Zero, worldSize: 64, textureSize: 64, updateFrequency: 0.1f, blendTime: 0, blurIterations: 1);
        try
        {
            // Shown, with nothing asked of it: a worker that looked for work every millisecond woke hundreds of times.
            var before = Wakes();
            Thread.Sleep(TimeSpan.FromSeconds(0.5));
            var idle = Wakes() - before;

            var revealer = FOWRevealer.Get();
            revealer.SetValid(true);
            revealer.SetPosition(seen);
            revealer.SetRadius(8);
            fog.AddRevealer(revealer);
            Assert.False(fog.IsVisible(seen));
            Game.Do(fog.UpdateAll);
            var revealed = Poll.Until(() => fog.IsVisible(seen), TimeSpan.FromSeconds(30));

            Assert.True(idle <= 2, $"The fog's worker woke {idle} times in half a second with nothing to do.");
            Assert.True(revealed, "The fog's worker did not take up the update that was asked for.");
            Assert.False(fog.IsVisible(new Vector3(4, 0, 4)));
        }
        finally
        {
            fog.Hide();
        }
    }

    // How many times the worker has gone to sleep, and so woken, since it began.
    private static long Wakes()
    {
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == Worker)
                {
                    var status = File.ReadLines(Path.Combine(task, "status"));
                    return long.Parse(status.Single(line => line.StartsWith("voluntary_ctxt_switches")).Split(':')[1]);
                }
            }
            catch (Exception error) when (error is DirectoryNotFoundException or FileNotFoundException)
            {
                // Another test's thread, which has ended since the threads were listed.
            }
        }

        throw new InvalidOperationException("The fog's worker is not running.");
    }
}
