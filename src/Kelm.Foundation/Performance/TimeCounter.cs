using System.Diagnostics;

namespace Kelm.Common;

/// <summary>Logs how long its <c>using</c> block took.</summary>
public sealed class TimeCounter(string tag) : IDisposable
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public void Dispose()
    {
        watch.Stop();
        SLogger.InfoFormat("{0} use time : {1}ms.", tag, watch.ElapsedMilliseconds);
    }
}
