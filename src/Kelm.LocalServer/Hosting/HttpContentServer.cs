using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Kelm.LocalServer;

/// <summary>
/// Serves a <see cref="ContentSite"/> over HTTP on the loopback address. Requests are answered side by side, each on a
/// connection of its own, which its answer closes; one that is slow to arrive is cut off, so that no caller waits for
/// another. Connections are bounded in number, so that however many are opened the process keeps descriptors for its
/// other work; when all are taken a newcomer that asks takes the place of the one held longest (<see cref="ContentPlaces"/>).
/// </summary>
internal sealed class HttpContentServer : IDisposable
{
    private readonly KestrelServer mServer;

    // What the requests are answered from; a request that comes before it waits for it.
    private readonly TaskCompletionSource<ContentSite> mSite = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="rules">Null sizes them by the descriptors that the process may hold.</param>
    /// <param name="time">The server's clock, which the places' waits are on; the HTTP layer's own are on real time.</param>
    public HttpContentServer(ContentSite site, int port, ContentRules? rules, TimeProvider time)
        : this(port, rules, time) => Serve(site);

    /// <summary>
    /// Opens the port before there is anything to serve, so that the port is ready when the site is: requests wait at it
    /// until <see cref="Serve"/> gives the site.
    /// </summary>
    /// <inheritdoc cref="HttpContentServer(ContentSite, int, ContentRules?, TimeProvider)"/>
    public HttpContentServer(int port, ContentRules? rules, TimeProvider time)
    {
        var options = new KestrelServerOptions { AddServerHeader = false };
        rules ??= ContentRules.ForDescriptors(DescriptorLimit.Current);
        // A newcomer's silence, and then its request's head: one connection asks once, so the wait for its first request
        // is all that the time between requests bounds.
        options.Limits.KeepAliveTimeout = rules.Silence;
        options.Limits.RequestHeadersTimeout = rules.Silence;
        options.Limits.MaxRequestBodySize = rules.MaxRequestBodySize;
        options.Limits.MinRequestBodyDataRate = new(rules.MinRequestBodyBytesPerSecond, rules.Silence);
        options.Limits.MaxRequestHeadersTotalSize = rules.MaxRequestHeadersSize;
        options.Limits.MaxRequestBufferSize = rules.MaxBufferedBytes;
        options.Limits.MaxResponseBufferSize = rules.MaxBufferedBytes;
        // The places bound the connections themselves: Kestrel's own bound would count those whose places were given
        // away and whose sockets are closed, and refuse newcomers while the work of a flood winds down.
        var places = new ContentPlaces(rules, time);
        options.Listen(IPAddress.Parse(Server.Address), port, listen =>
        {
            listen.Protocols = HttpProtocols.Http1;
            listen.Use(next => connection => places.Hold(connection, next));
        });

        var transport = new SocketTransportFactory(
            Options.Create(
                new SocketTransportOptions
                {
                    MaxReadBufferSize = rules.MaxBufferedBytes,
                    MaxWriteBufferSize = rules.MaxBufferedBytes,
                    Backlog = rules.ListenQueue,
                }
            ),
            NullLoggerFactory.Instance
        );
        mServer = new KestrelServer(Options.Create(options), new Gate(transport, places), NullLoggerFactory.Instance);
        try
        {
            // Until the port is known the site has no URL to prove itself at, and answers no challenge.
            mServer
                .StartAsync(new Site(mSite.Task, places, () => Url), CancellationToken.None)
                .GetAwaiter()
                .GetResult();
        }
        catch (Exception error) when (error is IOException or SocketException or InvalidOperationException)
        {
            mServer.Dispose();
            throw new IOException($"Port {port} is in use or not allowed.", error);
        }

        // The address that was bound, with the port that the system picked for port 0.
        var address = mServer.Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        var boundPort = new Uri(address).Port;
        Url = $"http://{Server.Address}:{boundPort}/";
        _ = WarmUpAsync(boundPort);
    }

    public string Url { get; }

    /// <summary>Answers the requests from the site, those that wait for it first.</summary>
    public void Serve(ContentSite site) => mSite.TrySetResult(site);

    public void Dispose()
    {
        // A request that still waits for the site is let go, not held until the stop's time runs out.
        mSite.TrySetCanceled();
        mServer.Dispose();
    }

    // The first request that the server answers spends most of its time in the JIT. One of its own is answered at once,
    // so that the game's first request, made as the game starts, finds that done; before the site is given, it is read
    // and waits for it.
    private static async Task WarmUpAsync(int port)
    {
        try
        {
            using var socket = new TcpClient();
            await socket.ConnectAsync(IPAddress.Parse(Server.Address), port);
            var stream = socket.GetStream();
            await stream.WriteAsync("GET / HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"u8.ToArray());
            await stream.CopyToAsync(Stream.Null);
        }
        catch (Exception error) when (error is IOException or SocketException or ObjectDisposedException)
        {
            // Stopped at once, or refused: the game's own request then pays for the compiling.
        }
    }

    /// <param name="url">The content URL, once the port is known.</param>
    private sealed class Site(Task<ContentSite> content, ContentPlaces places, Func<string?> url)
        : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public void DisposeContext(HttpContext context, Exception? exception) { }

        public async Task ProcessRequestAsync(HttpContext context)
        {
            if (!await places.Ask(context.Connection.Id))
            {
                context.Abort();
                return;
            }

            var site = await content;
            var text = HttpMethods.IsGet(context.Request.Method)
                ? site.Find(context.Request.Path.Value ?? "", url())
                : null;
            var body = Encoding.UTF8.GetBytes(text ?? "");
            var response = context.Response;
            response.StatusCode = (int)(text is null ? HttpStatusCode.NotFound : HttpStatusCode.OK);
            response.ContentType = "text/plain; charset=utf-8";
            response.ContentLength = body.Length;
            // One request a connection: the client asks its next on another, so no request of its crosses a close.
            response.Headers.Connection = "close";
            await response.Body.WriteAsync(body);
            await response.CompleteAsync();
        }
    }

    /// <summary>
    /// Takes a connection from the system's queue only once the places have room for it: past the room a newcomer waits
    /// its turn in that queue, where a crowd that is refused would only come back at once, and keep the server busy.
    /// </summary>
    private sealed class Gate(IConnectionListenerFactory transport, ContentPlaces places) : IConnectionListenerFactory
    {
        public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancel = default) =>
            new Listener(await transport.BindAsync(endpoint, cancel), places);

        private sealed class Listener(IConnectionListener listener, ContentPlaces places) : IConnectionListener
        {
            private readonly CancellationTokenSource mUnbound = new();

            public EndPoint EndPoint => listener.EndPoint;

            public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancel = default)
            {
                using var waiting = CancellationTokenSource.CreateLinkedTokenSource(cancel, mUnbound.Token);
                try
                {
                    await places.Room(waiting.Token);
                }
                catch (OperationCanceledException)
                {
                    // Stopping: the listener says so.
                }

                var connection = await listener.AcceptAsync(cancel);
                if (connection is not null && !await places.Take(connection, waiting.Token))
                {
                    await connection.DisposeAsync();
                    return null;
                }

                return connection;
            }

            public ValueTask UnbindAsync(CancellationToken cancel = default)
            {
                mUnbound.Cancel();
                return listener.UnbindAsync(cancel);
            }

            public ValueTask DisposeAsync()
            {
                mUnbound.Cancel();
                mUnbound.Dispose();
                return listener.DisposeAsync();
            }
        }
    }
}
