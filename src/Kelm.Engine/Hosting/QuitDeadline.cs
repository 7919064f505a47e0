namespace Kelm.Engine;

/// <summary>
/// Quits the program in order when asked, and ends it by force when that order has not ended it in time: a frame that
/// never returns must not keep alive a program that the system asked to stop.
/// </summary>
public sealed class QuitDeadline(TimeSpan grace, Action forceExit) : IDisposable
{
    private readonly CancellationTokenSource mMet = new();
    private int mIsRequested;

    /// <summary>Asks the main loop to quit after its frame; only the first call starts the clock.</summary>
    public void Request()
    {
        Application.Quit();
        if (Interlocked.Exchange(ref mIsRequested, 1) == 1)
        {
            return;
        }

        // A thread of its own, because the thread pool may be as busy as the main thread.
        new Thread(Watch) { Name = "Quit deadline", IsBackground = true }.Start();
    }

    /// <summary>The program has quit in order: the force is not needed.</summary>
    public void Dispose() => mMet.Cancel();

    private void Watch()
    {
        if (!mMet.Token.WaitHandle.WaitOne(grace))
        {
            forceExit();
        }
    }
}
