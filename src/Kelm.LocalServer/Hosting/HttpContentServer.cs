using System.Net;
using System.Net.Sockets;
using System.Text;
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
/// Serves a <see cref="ContentSite"/> over HTTP on the loopback address. Requests are answered side by side, and one
/// that is slow to arrive is cut off, so that no caller waits for another. Connections are bounded in number and in
/// how long they may stay idle, so that however many are opened the process keeps descriptors for its other work; when
/// all are taken a newcomer takes the place of one that waits (<see cref="ContentPlaces"/>).
/// </summary>
internal sealed class HttpContentServer : IDisposable
{
    // A client on this machine sends its request at once; these only bound what a stalled or hostile one may hold.
    private static readonly TimeSpan RequestHeadersTimeout = TimeSpan.FromSeconds(5);
    private const long MaxRequestBodySize = 64 * 1024;
    private const double MinRequestBodyBytesPerSecond = 240;
    private static readonly TimeSpan RequestBodyGracePeriod = TimeSpan.FromSeconds(5);

    // What a connection may have the server hold for it: what has arrived and not been answered yet, and what has been
    // answered and not read yet. The game sends a request of a few hundred bytes and reads its answer at once; so a
    // crowd that piles up requests or leaves its answers unread holds no more than this each.
    private const int MaxRequestHeadersSize = 16 * 1024;
    private const int MaxBufferedBytes = 16 * 1024;

    // An answer's write ends only once the socket has taken all of it, so that the server knows when a connection can
    // be closed without losing its answer; one answer at a time waits so for a client that does not read.
    private const int UnsentBytes = 2;

    // The game asks for a few files at start and then nothing: a connection idle this long is not wanted again.
    private static readonly TimeSpan KeepAliveTimeout = TimeSpan.FromSeconds(5);

    // A share of the descriptors, so that the battles, the records and the log always find theirs: the places, the
    // newcomers waiting for one and the connections given away that wait for their client to close hold at most half.
    // A newcomer past the places takes one from a connection that waits for nothing (see ContentPlaces), whose socket
    // is closed within a second; room is left for the memory of so many of those still winding down, and a newcomer
    // past either room is closed as soon as it is accepted.
    private const int MaxPlaces = 2048;
    private const int WaitingPerPlace = 2;
    private const int ClosingPerPlace = 4;
    private const int DescriptorsPerPlace = 8;

    private readonly KestrelServer mServer;

    public HttpContentServer(ContentSite site, int port)
    {
        var options = new KestrelServerOptions { AddServerHeader = false };
        options.Limits.RequestHeadersTimeout = RequestHeadersTimeout;
        options.Limits.MaxRequestBodySize = MaxRequestBodySize;
        options.Limits.MinRequestBodyDataRate = new(MinRequestBodyBytesPerSecond, RequestBodyGracePeriod);
        options.Limits.KeepAliveTimeout = KeepAliveTimeout;
        options.Limits.MaxRequestHeadersTotalSize = MaxRequestHeadersSize;
        options.Limits.MaxRequestBufferSize = MaxBufferedBytes;
        options.Limits.MaxResponseBufferSize = MaxBufferedBytes;
        // The places bound the connections themselves: Kestrel's own bound would count those whose places were given
        // away and whose sockets are closed, and refuse newcomers while the work of a flood winds down.
        var count = Math.Min(MaxPlaces, DescriptorLimit.Current / DescriptorsPerPlace);
        var places = new ContentPlaces(count, count * WaitingPerPlace, count * ClosingPerPlace, RequestHeadersTimeout);
        options.Listen(IPAddress.Parse(Server.Address), port, listen =>
        {
            listen.Protocols = HttpProtocols.Http1;
            listen.Use(next => connection => places.Hold(connection, next));
        });

        var transport = new SocketTransportFactory(
            Options.Create(
                new SocketTransportOptions { MaxReadBufferSize = MaxBufferedBytes, MaxWriteBufferSize = UnsentBytes }
            ),
            NullLoggerFactory.Instance
        );
        mServer = new KestrelServer(Options.Create(options), transport, NullLoggerFactory.Instance);
        try
        {
            // Until the port is known the site has no URL to prove itself at, and answers no challenge.
            mServer.StartAsync(new Site(site, places, () => Url), CancellationToken.None).GetAwaiter().GetResult();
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

    public void Dispose() => mServer.Dispose();

    // The first request that the server answers spends most of its time in the JIT. One of its own is answered at once,
    // so that the game's first request, made as the game starts, finds that done.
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
    private sealed class Site(ContentSite site, ContentPlaces places, Func<string?> url) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

        public void DisposeContext(HttpContext context, Exception? exception) { }

        public async Task ProcessRequestAsync(HttpContext context)
        {
            var connection = context.Connection.Id;
            places.Begin(connection);
            Task written;
            try
            {
                written = Answer(context);
            }
            finally
            {
                // The answer is given once it is written out; while the client has not read it, the connection waits on
                // the client and gives way as one that waits, so that a crowd cannot keep its places by piling up
                // answers that it does not read.
                places.End(connection);
            }

            await written;
            // Now the answer is in the socket, and closing the connection no longer loses it.
            places.Delivered(connection);
        }

        private Task Answer(HttpContext context)
        {
            var text = HttpMethods.IsGet(context.Request.Method)
                ? site.Find(context.Request.Path.Value ?? "", url())
                : null;
            var body = Encoding.UTF8.GetBytes(text ?? "");
            var response = context.Response;
            response.StatusCode = (int)(text is null ? HttpStatusCode.NotFound : HttpStatusCode.OK);
            response.ContentType = "text/plain; charset=utf-8";
            response.ContentLength = body.Length;
            return Write(response, body);
        }

        private static async Task Write(HttpResponse response, byte[] body)
        {
            await response.Body.WriteAsync(body);
            await response.CompleteAsync();
        }
    }
}
