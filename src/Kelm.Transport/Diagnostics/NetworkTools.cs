using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;

namespace Kelm.Transport;

/// <summary>Ping and traceroute. They work in the background, and <see cref="Update"/> raises their results.</summary>
/// <param name="send">Sends one echo request with a hop limit; gives null when nobody answers.</param>
public sealed class NetworkTools(Func<IPAddress, int, Task<Echo?>> send)
{
    public const int NoAnswer = -1;

    private const int MaxHops = 30;
    private const int PingHops = 128;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly ConcurrentQueue<Action> mResults = new();

    public NetworkTools()
        : this(SendIcmp) { }

    /// <summary>The address, and its latency in milliseconds or <see cref="NoAnswer"/>.</summary>
    public event Action<string, int>? OnPingTool;

    /// <summary>One line for each hop, with the number that the caller gave the trace.</summary>
    public event Action<string, int>? OnTracerouteTool;

    public async Task Ping(IPAddress address)
    {
        var echo = await send(address, PingHops).ConfigureAwait(false);
        var latency = echo is { IsTarget: true } answer ? answer.Milliseconds : NoAnswer;
        mResults.Enqueue(() => OnPingTool?.Invoke(address.ToString(), latency));
    }

    public async Task Traceroute(IPAddress address, int clientSeq)
    {
        for (var hop = 1; hop <= MaxHops; hop++)
        {
            var echo = await send(address, hop).ConfigureAwait(false);
            var line = echo is { } answer ? $"{hop} {answer.From} {answer.Milliseconds} ms" : $"{hop} *";
            mResults.Enqueue(() => OnTracerouteTool?.Invoke(line, clientSeq));
            if (echo is { IsTarget: true })
            {
                return;
            }
        }
    }

    public void Update()
    {
        while (mResults.TryDequeue(out var raise))
        {
            raise();
        }
    }

    private static async Task<Echo?> SendIcmp(IPAddress address, int hops)
    {
        using var ping = new Ping();
        var start = Stopwatch.GetTimestamp();
        try
        {
            var reply = await ping.SendPingAsync(address, Patience, options: new(hops, dontFragment: false))
                .ConfigureAwait(false);
            return reply.Status is IPStatus.Success or IPStatus.TtlExpired or IPStatus.TimeExceeded
                ? new(
                    reply.Address,
                    (int)Stopwatch.GetElapsedTime(start).TotalMilliseconds,
                    reply.Status == IPStatus.Success
                )
                : null;
        }
        catch (Exception e) when (e is PingException or PlatformNotSupportedException)
        {
            // No route, or a system that lets this user send no echo requests.
            return null;
        }
    }
}
