namespace Kelm.Engine;

/// <summary>
/// Keeps the answer to a question about the machine's network that is dear to ask, asked again on a pool thread at each
/// interval, so that reading it costs a frame nothing. Only the first reading waits, for the first answer.
/// </summary>
public sealed class NetworkWatch : IDisposable
{
    private readonly Func<bool> mLook;
    private readonly Timer mTimer;
    private readonly ManualResetEventSlim mFirstLook = new();
    private readonly Lock mLooking = new();
    private volatile bool mAnswer;

    public NetworkWatch(Func<bool> look, TimeSpan interval)
    {
        mLook = look;
        mTimer = new(_ => Look(), null, TimeSpan.Zero, interval);
    }

    public bool Answer
    {
        get
        {
            mFirstLook.Wait();
            return mAnswer;
        }
    }

    public void Dispose()
    {
        mTimer.Dispose();
        mFirstLook.Set();
    }

    // A look that outlasts the interval on a busy machine is not joined by the next.
    private void Look()
    {
        if (!mLooking.TryEnter())
        {
            return;
        }

        try
        {
            mAnswer = mLook();
        }
        finally
        {
            mLooking.Exit();
            mFirstLook.Set();
        }
    }
}
