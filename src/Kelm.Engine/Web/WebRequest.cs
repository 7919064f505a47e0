using System.Net.Sockets;
using System.Text;

namespace Kelm.Engine;

/// <summary>One HTTP exchange. Send it from the main loop and yield it from a routine; it ends in a later frame.</summary>
public sealed class WebRequest : IPending, IDisposable
{
    private const int BlockSize = 1 << 20;

    /// <summary>Enough for an answer of a few kilobytes; the request of a file names the file's size.</summary>
    public const long DefaultMaxBodyBytes = 1 << 20;

    private readonly CancellationTokenSource mCancel = new();
    private readonly Dictionary<string, string> mHeaders = [];
    private readonly HttpMethod mMethod;
    private readonly HttpContent? mBody;
    private bool mAborted;

    private WebRequest(HttpMethod method, string url, HttpContent? body) => (mMethod, Url, mBody) = (method, url, body);

    /// <summary>Carries every request; a host replaces it to answer from memory.</summary>
    public static HttpMessageInvoker Transport { get; set; } = new(new SocketsHttpHandler());

    public string Url { get; }

    /// <summary>
    /// The longest the whole exchange may take, body included, in real seconds; 0 waits for ever. A download into a
    /// <see cref="DownloadHandler"/> is bounded by its ceiling instead, and may take longer while its blocks keep coming:
    /// there the limit is the longest silence.
    /// </summary>
    public float TimeoutSeconds { get; set; } = 30;

    /// <summary>A longer body ends the request with a network error, as a lost connection would.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    public IDownloadHandler? DownloadHandler { get; set; }

    public bool IsDone { get; private set; }
    public bool IsNetworkError { get; private set; }
    public bool IsHttpError => !IsNetworkError && ResponseCode >= 400;
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, of either kind; null when nothing did.</summary>
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = [];
    public string Text => Encoding.UTF8.GetString(Data).TrimStart('\uFEFF');

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return new(HttpMethod.Post, url, content);
    }

    public void SetHeader(string name, string value) => mHeaders[name] = value;

    public WebRequest Send()
    {
        MainLoopContext.Instance.Post(async () => await Run());
        return this;
    }

    public void Abort()
    {
        mAborted = true;
        mCancel.Cancel();
    }

    public void Dispose() => Abort();

    private async Task Run()
    {
        try
        {
            using var request = new HttpRequestMessage(mMethod, Url) { Content = mBody };
            foreach (var (name, value) in mHeaders)
            {
                request.Headers.TryAddWithoutValidation(name, value);
            }

            RestartTimeout();
            using var response = await Transport.SendAsync(request, mCancel.Token);
            ResponseCode = (int)response.StatusCode;
            Error = IsHttpError ? $"HTTP {ResponseCode} {response.ReasonPhrase}" : null;
            if (response.Content.Headers.ContentLength > MaxBodyBytes)
            {
                throw TooLong();
            }

            if (DownloadHandler is { } handler)
            {
                await Stream(response.Content, handler);
            }
            else
            {
                Data = await Read(response.Content);
            }
        }
        catch (OperationCanceledException)
        {
            (IsNetworkError, Error) = (true, mAborted ? "Request aborted" : "Request timeout");
        }
        // A connection that the server resets before the exchange has begun may end it with the socket's own error.
        catch (Exception error)
            when (error
                    is HttpRequestException
                        or SocketException
                        or IOException
                        or FormatException
                        or InvalidOperationException
                        or NotSupportedException
            )
        {
            (IsNetworkError, Error) = (true, error.Message);
        }
        finally
        {
            IsDone = true;
        }
    }

    private async Task Stream(HttpContent content, IDownloadHandler handler)
    {
        mCancel.Token.ThrowIfCancellationRequested();
        if (content.Headers.ContentLength is { } length)
        {
            handler.ReceiveContentLength(length);
        }

        await foreach (var block in Blocks(content))
        {
            if (!handler.ReceiveData(block.Span))
            {
                throw new IOException("The receiver stopped the transfer");
            }

            RestartTimeout();
        }
        handler.CompleteContent();
    }

    private async Task<byte[]> Read(HttpContent content)
    {
        using var body = new MemoryStream();
        await foreach (var block in Blocks(content))
        {
            body.Write(block.Span);
        }

        return body.ToArray();
    }

    /// <summary>The body as it arrives, never more of it than the ceiling, whatever its declared length.</summary>
    private async IAsyncEnumerable<ReadOnlyMemory<byte>> Blocks(HttpContent content)
    {
        await using var body = await content.ReadAsStreamAsync(mCancel.Token);
        var block = new byte[Math.Min(MaxBodyBytes, BlockSize - 1) + 1];
        var total = 0L;
        while (await body.ReadAsync(block, mCancel.Token) is var count and > 0)
        {
            mCancel.Token.ThrowIfCancellationRequested();
            if ((total += count) > MaxBodyBytes)
            {
                throw TooLong();
            }

            yield return block.AsMemory(0, count);
        }
    }

    private void RestartTimeout()
    {
        if (TimeoutSeconds > 0)
        {
            mCancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }
    }

    private IOException TooLong() => new($"The answer is longer than {MaxBodyBytes} bytes");
}
