namespace Kelm.LocalServer;

/// <summary>A <see cref="Server"/> on real loopback sockets and a thread of its own, running until disposed.</summary>
public sealed class ServerHost : IDisposable
{
    private static readonly TimeSpan UpdateInterval = TimeSpan.FromMilliseconds(4);

    private readonly ManualResetEventSlim mStop = new();
    private readonly Server mServer;
    private readonly HttpContentServer mHttp;
    private readonly Thread mThread;
    private readonly TimeProvider mTime;

    // Since when the server has had nothing to do, or 0 while it is busy.
    private long mIdleSince;

    /// <exception cref="IOException">The port is in use, or the data folder cannot be used.</exception>
    public ServerHost(ServerOptions options, Table tables, TimeProvider? time = null)
    {
        mTime = time ?? TimeProvider.System;
        mIdleSince = mTime.GetTimestamp();
        mServer = new Server(options, tables, new UdpNetwork(), mTime);
        try
        {
            mHttp = new HttpContentServer(mServer.Site, options.Port);
        }
        catch (IOException)
        {
            mServer.Dispose();
            throw;
        }

        mThread = new Thread(Run) { Name = "Local server", IsBackground = true };
        mThread.Start();
    }

    /// <summary>The client's entrance: the base address of the content server, with its closing slash.</summary>
    public string ContentUrl => mHttp.Url;

    /// <summary>How long the server has had no battle open and no client connected; zero while it has.</summary>
    public TimeSpan IdleTime
    {
        get
        {
            var since = Volatile.Read(ref mIdleSince);
            return since == 0 ? TimeSpan.Zero : mTime.GetElapsedTime(since);
        }
    }

    public void Dispose()
    {
        if (mStop.IsSet)
        {
            return;
        }

        mStop.Set();
        mThread.Join();
        mHttp.Dispose();
        mServer.Dispose();
    }

    private void Run()
    {
        while (!mStop.Wait(UpdateInterval))
        {
            try
            {
                mServer.Update();
                if (mServer.IsBusy)
                {
                    Volatile.Write(ref mIdleSince, 0);
                }
                else if (mIdleSince == 0)
                {
                    Volatile.Write(ref mIdleSince, mTime.GetTimestamp());
                }
            }
            catch (Exception error)
            {
                // The game may share this process, and must not die with one bad step of its server.
                SLogger.Error($"Local server: {error}");
            }
        }
    }
}
