using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kelm.LocalServer;

/// <summary>Serves a <see cref="ContentSite"/> over HTTP on the loopback address.</summary>
internal sealed class HttpContentServer : IDisposable
{
    private const int FreePortAttempts = 5;

    private readonly ContentSite mSite;
    private readonly HttpListener mListener;

    public HttpContentServer(ContentSite site, int port)
    {
        mSite = site;

        // HttpListener cannot pick a port itself, and another process may take the one found before it is used.
        var candidates = port == 0 ? Enumerable.Range(0, FreePortAttempts).Select(_ => FindFreePort()) : [port];
        mListener = candidates.Select(TryListen).FirstOrDefault(listener => listener is not null)
            ?? throw new IOException($"Port {port} is in use or not allowed.");
        Url = mListener.Prefixes.First();
        _ = Task.Run(ServeAsync);
    }

    public string Url { get; }

    public void Dispose() => mListener.Close();

    private static int FindFreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static HttpListener? TryListen(int port)
    {
        var listener = new HttpListener
        {
            IgnoreWriteExceptions = true,
            Prefixes = { $"http://{Server.Address}:{port}/" },
        };
        try
        {
            listener.Start();
            return listener;
        }
        catch (HttpListenerException)
        {
            return null;
        }
    }

    private async Task ServeAsync()
    {
        while (mListener.IsListening)
        {
            try
            {
                Answer(await mListener.GetContextAsync());
            }
            catch (Exception error) when (error is HttpListenerException or ObjectDisposedException or IOException)
            {
                // The caller hung up, or the listener was closed.
            }
        }
    }

    private void Answer(HttpListenerContext exchange)
    {
        var text = exchange.Request is { HttpMethod: "GET", Url: { } url } ? mSite.Find(url.AbsolutePath) : null;
        exchange.Response.StatusCode = (int)(text is null ? HttpStatusCode.NotFound : HttpStatusCode.OK);
        exchange.Response.ContentType = "text/plain; charset=utf-8";
        exchange.Response.Close(Encoding.UTF8.GetBytes(text ?? ""), willBlock: true);
    }
}
