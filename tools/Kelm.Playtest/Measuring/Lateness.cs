using System.Diagnostics;

namespace Kelm.Playtest;

/// <summary>
/// How many times longer than their own work the threads of a run take on this machine, the game's and those of a
/// server in a process of its own: what the driver's waits are stretched by. The game's clock moves with the driver's
/// frames, which do not wait for every thread that the game and its servers work on, so on a busy machine those threads
/// get through less in each of the game's seconds, as they do in each real one.
/// </summary>
/// <param name="serverProcess">The process of the run's own server, where it has one.</param>
internal sealed class Lateness(Func<int?> serverProcess)
{
    // How long one measure stands before the next begins: a wait is measured from the latest, so that what it met
    // counts, and reading every thread's times costs a frame nothing more than once a second.
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1);

    private ThreadSlowness[] mLatest = [];
    private long mSince;

    /// <summary>The factor from about now on, at least 1: from the latest measure, which began at most a second ago.</summary>
    public Func<double> Since()
    {
        if (mLatest.Length == 0 || Stopwatch.GetElapsedTime(mSince) >= Period)
        {
            ThreadSlowness[] server = serverProcess() is { } id ? [new(id)] : [];
            mLatest = [new(Environment.ProcessId), .. server];
            mSince = Stopwatch.GetTimestamp();
        }

        var measures = mLatest;
        return () => measures.Max(measure => measure.Factor());
    }

    /// <summary>
    /// Waits for what the threads do, as long as the patience stretched by how late they were meanwhile; false if it
    /// did not come.
    /// </summary>
    /// <param name="wait">Waits at most the time it is given, and says whether what it waits for came.</param>
    public bool Await(Func<TimeSpan, bool> wait, TimeSpan patience)
    {
        var lateness = Since();
        var since = Stopwatch.GetTimestamp();
        for (var left = patience; left > TimeSpan.Zero; left = patience * lateness() - Stopwatch.GetElapsedTime(since))
        {
            if (wait(left))
            {
                return true;
            }
        }

        return false;
    }
}
