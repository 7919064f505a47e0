using Kelm.Data;
using Kelm.LocalServer;
using Kelm.Transport;

namespace Kelm.Playtest;

/// <summary>The local server on a network in memory, with the means to make that network misbehave.</summary>
public sealed class MemoryServer : HttpMessageHandler
{
    public const string ContentUrl = "http://content.invalid/";

    private readonly HttpMessageInvoker mSite;

    internal MemoryServer(PlayOptions options, Table tables, TimeProvider clock)
    {
        Clock = clock;
        Network = new(clock) { Latency = TimeSpan.FromMilliseconds(20) };
        Server = new(options.Server, tables, Network, clock);
        mSite = new(Server.Site);
    }

    public MemoryNetwork Network { get; }
    public Server Server { get; }

    /// <summary>While set, every web request fails.</summary>
    public bool IsSiteDown { get; set; }

    /// <summary>Until it ends, every web request waits for it, as on a slow network; null for none.</summary>
    public Task? SiteHeld { get; set; }

    /// <summary>The time of the server and the network, for clients of a test's own.</summary>
    public TimeProvider Clock { get; }

    /// <summary>The connections of scripted players, which move with the server.</summary>
    internal List<FlowClient> Guests { get; } = [];

    internal void Update()
    {
        Server.Update();
        Guests.ForEach(guest => guest.Update());
    }

    protected override Task<HttpResponseMessage> SendAsync(
        HttpRequestMessage request,
        CancellationToken cancellationToken
    ) =>
        SiteHeld is { IsCompleted: false } held ? SendWhenLet(held, request, cancellationToken)
        : IsSiteDown ? throw new HttpRequestException("Connection refused")
        : mSite.SendAsync(request, cancellationToken);

    private async Task<HttpResponseMessage> SendWhenLet(
        Task held,
        HttpRequestMessage request,
        CancellationToken cancellationToken
    )
    {
        await held.WaitAsync(cancellationToken);
        return await SendAsync(request, cancellationToken);
    }

    protected override void Dispose(bool disposing)
    {
        Server.Dispose();
        base.Dispose(disposing);
    }
}
