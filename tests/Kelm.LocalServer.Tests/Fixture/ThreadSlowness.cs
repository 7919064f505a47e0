namespace Kelm.LocalServer.Tests;

/// <summary>
/// How many times longer than their own work the server's threads of one name have taken since this was made: what
/// they ran and waited for a processor, over what they ran. A busy machine gives a server in a process of its own a
/// share of the processor that no fixed wait allows for, while what the server does is the same.
/// </summary>
internal sealed class ThreadSlowness(ServerProcess server, string thread)
{
    private readonly (long Run, long Waited) mFrom = server.ThreadTimes(thread);

    /// <summary>At least 1, and 1 while the threads have not run.</summary>
    public double Factor() => Measure().Factor;

    /// <summary>What the threads have run since, and the factor, in words.</summary>
    public string Say()
    {
        var (ran, factor) = Measure();
        return $"ran {ran.TotalSeconds:F3} s and took {factor:F1} times that";
    }

    private (TimeSpan Ran, double Factor) Measure()
    {
        var (run, waited) = server.ThreadTimes(thread);
        var ran = run - mFrom.Run;
        return (TimeSpan.FromTicks(ran / 100), ran <= 0 ? 1 : Math.Max(1, (double)(ran + waited - mFrom.Waited) / ran));
    }
}
