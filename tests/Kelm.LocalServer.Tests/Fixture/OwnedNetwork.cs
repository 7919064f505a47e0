using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Real sockets that a server on this machine finds held by another user of it, as it finds a player's who shares the
/// machine: each link goes through a relay of its own in this process, whose socket towards the server is made as that
/// user's. The system makes a socket for the user that its thread acts as for files, which only a process with the
/// right to change its user may set (<see cref="IsAvailable"/>); no such user need exist.
/// </summary>
internal sealed class OwnedNetwork(INetwork network, int user) : INetwork, IDisposable
{
    private readonly Lock mLock = new();
    private readonly List<Relay> mRelays = [];

    /// <summary>Whether this process may make sockets as another user's.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    public int User => user;

    public ILink Connect(string host, int port, int maxPacketLength)
    {
        var target = IPAddress.TryParse(host, out var address) ? address : IPAddress.Loopback;
        var relay = new Relay(user, new IPEndPoint(target, port));
        lock (mLock)
        {
            mRelays.Add(relay);
        }
        return network.Connect(IPAddress.Loopback.ToString(), relay.Port, maxPacketLength);
    }

    public ILinkListener Listen(int port, int maxPacketLength) => network.Listen(port, maxPacketLength);

    /// <summary>
    /// Tells every relay to end, and waits for none: each relay's threads end within a look of their own, so relays told
    /// all at once end within one look, where ending one after another took a look each.
    /// </summary>
    public void End()
    {
        lock (mLock)
        {
            mRelays.ForEach(relay => relay.End());
        }
    }

    public void Dispose()
    {
        End();
        lock (mLock)
        {
            mRelays.ForEach(relay => relay.Dispose());
            mRelays.Clear();
        }
    }

    [DllImport("libc", EntryPoint = "setfsuid")]
    private static extern int SetFileUser(int user);

    /// <summary>A socket that the system counts as the user's, made on a thread of its own that acts as that user.</summary>
    private static Socket SocketOf(int user)
    {
        Socket? made = null;
        var actedAs = -1;
        var thread = new Thread(() =>
        {
            var own = SetFileUser(user);
            try
            {
                made = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            }
            finally
            {
                actedAs = SetFileUser(own);
            }
        });
        thread.Start();
        thread.Join();
        if (made is null || actedAs != user)
        {
            made?.Dispose();
            throw new InvalidOperationException($"This process may not make a socket as user {user}.");
        }
        return made;
    }

    /// <summary>
    /// Passes every datagram between one client's socket and the server, from a socket of the user's. Each way has a
    /// thread of its own that waits on its socket: the pool's threads are held by the waits of the tests beside, and a
    /// busy machine gives the pool new ones only slowly, so a datagram passed on by the pool could wait longer than the
    /// test waits for its answer.
    /// </summary>
    private sealed class Relay : IDisposable
    {
        // How often a thread that waits on its socket looks whether the relay has ended.
        private const int EndLook = 200;

        private readonly Socket mNear = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        private readonly Socket mFar;
        private readonly Thread[] mThreads;
        private volatile bool mEnded;
        private volatile EndPoint? mClient;

        public Relay(int user, IPEndPoint server)
        {
            mNear.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            mFar = SocketOf(user);
            mFar.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            mFar.Connect(server);
            mNear.ReceiveTimeout = mFar.ReceiveTimeout = EndLook;
            mThreads = [Start(TowardsServer, $"Relay to {server}"), Start(TowardsClient, $"Relay from {server}")];
        }

        public int Port => ((IPEndPoint)mNear.LocalEndPoint!).Port;

        public void End() => mEnded = true;

        public void Dispose()
        {
            End();
            foreach (var thread in mThreads)
            {
                thread.Join();
            }
            mNear.Dispose();
            mFar.Dispose();
        }

        private Thread Start(Action<byte[]> pass, string name)
        {
            var thread = new Thread(() =>
            {
                var buffer = new byte[ushort.MaxValue];
                while (!mEnded)
                {
                    try
                    {
                        pass(buffer);
                    }
                    catch (SocketException)
                    {
                        // Nothing came within the look, or a datagram found nobody at the other end: the next may.
                    }
                }
            })
            {
                IsBackground = true,
                Name = name,
            };
            thread.Start();
            return thread;
        }

        private void TowardsServer(byte[] buffer)
        {
            EndPoint client = new IPEndPoint(IPAddress.Any, 0);
            var count = mNear.ReceiveFrom(buffer, ref client);
            mClient = client;
            mFar.Send(buffer.AsSpan(0, count));
        }

        private void TowardsClient(byte[] buffer)
        {
            var count = mFar.Receive(buffer);
            if (mClient is { } client)
            {
                mNear.SendTo(buffer.AsSpan(0, count), client);
            }
        }
    }
}
