/*
 * Tests how the client's web requests and ConfigMgr cope with answers that are oversized, damaged,
 * slow or cut off by a reset. Most tests swap the static WebRequest.Transport for an in-memory
 * handler, Answers, which wraps a Body that produces a document and then blanks at a chosen pace;
 * the reset test uses sockets on the loopback address instead. Requests advance only as Await
 * steps the headless host, so a test starts its work, awaits a condition and then asserts. The
 * transport and the info log are state of the whole process: the field initializers save them and
 * Dispose puts them back.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Kelm.Client.Tests;

/// <summary>Answers from a content server that the client cannot trust to be small or quick.</summary>
public sealed class WebAnswerTests : IDisposable
{
    private const string Config = """<config><FrameRate high_rate="60"/></config>""";

    private readonly HeadlessHost mHost = new();
    /// <summary>
    /// Field initializers run before the constructor's body and before a test calls Serve, so this
    /// and mOuterInfo hold what was in place earlier, not the test's own replacements.
    /// </summary>
    private readonly HttpMessageInvoker mOuter = WebRequest.Transport;
    private readonly List<string> mLog = [];
    private readonly (SLogger.LogDelegate?, SLogger.LogFormatDelegate?) mOuterInfo = (
        SLogger.InfoFunc,
        SLogger.InfoFormatFunc
    );

    /// <summary>
    /// Both forms of info message, plain and formatted, end up as finished text in mLog, so a test
    /// can search it for a piece of the document.
    /// </summary>
    public WebAnswerTests() =>
        (SLogger.InfoFunc, SLogger.InfoFormatFunc) = (mLog.Add, (format, values) =>
            mLog.Add(SLogger.Compose(format, values))
        );

    /// <summary>
    /// 2 &lt;&lt; 20 blanks are 2,097,152 bytes, twice the limit of 1,048,576 that the error names.
    /// With a declared length the excess shows in the header; without one it shows only as the body
    /// is read, and both must fail alike.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(2 << 20, true, false)]
    [InlineData(2 << 20, false, false)]
    public void A_configuration_longer_than_any_configuration_fails_as_a_lost_connection(
        int blanks,
        bool isLengthDeclared,
        bool isRead
    )
    {
        // Length counts characters, which equals the bytes that Body sends only while the document
        // is plain ASCII. A null length leaves the answer without a declared one.
        Serve(() => new Body(Config, blanks), isLengthDeclared ? Config.Length + blanks : null);
        var config = new ConfigMgr { Entrance = Task.FromResult("http://content.test") };
        config.Init();
        (bool Success, string? Error)? outcome = null;

        config.LoadConfig((success, error) => outcome = (success, error));
        Await(() => outcome is not null, seconds: 5);

        Assert.Equal(isRead, outcome?.Success);
        // 60 comes from the document; 50 is the rate that must remain when the document is
        // refused, so a failed load must not apply part of it.
        Assert.Equal(isRead ? 60 : 50, config.HighRate);
        // Holds for the accepted document as well as the refused ones: the content must not be
        // copied into the info log.
        Assert.DoesNotContain(mLog, line => line.Contains("FrameRate"));
        if (!isRead)
        {
            Assert.Contains("longer than 1048576 bytes", outcome?.Error);
        }
    }

    [Theory]
    [InlineData("deep", "no valid node found")]
    [InlineData("""<c><Server enable="true"><a ip="h" port="99999"/></Server></c>""", "error port format:99999")]
    [InlineData("""<c><Server enable="true"><a ip="h;i" port="-1;abc"/></Server></c>""", "error port format:-1")]
    public void A_damaged_configuration_fails_to_load_and_does_not_read_as_closed_servers(string document, string error)
    {
        const int Depth = 100_000;
        // An attribute takes only constants, so the word stands in for a document built here:
        // 100,000 pairs of 3 and 4 characters, 700,000 bytes. That is under the limit of
        // 1,048,576, so its depth and not its size has to be what fails it.
        if (document == "deep")
        {
            document = string.Concat(Enumerable.Repeat("<a>", Depth)) + string.Concat(Enumerable.Repeat("</a>", Depth));
        }

        Serve(() => new Body(document, blanks: 0), document.Length);
        var config = new ConfigMgr { Entrance = Task.FromResult("http://content.test") };
        config.Init();
        (bool Success, string? Error)? outcome = null;
        using var log = new ErrorRecorder();
        var ran = ThreadClock.Now;

        config.LoadConfig((success, error) => outcome = (success, error));
        Await(() => outcome is not null, seconds: 10);

        // The processor time of the game's thread, which reads the document and which a busy machine hardly changes:
        // milliseconds, where building the tree of the deep one took twelve seconds of it.
        Assert.InRange((ThreadClock.Now - ran).TotalSeconds, 0, 1);
        Assert.Equal((false, "the configuration is damaged"), outcome);
        // The outcome is the same for each case, so only the recorded error shows which check
        // turned the document down.
        Assert.Contains(log.Errors, line => line.Contains(error));
    }

    [Fact]
    public void The_time_limit_covers_an_answer_that_trickles_in()
    {
        // A byte comes every 50 ms and the body practically never ends, so a limit on silence
        // alone would not stop it. Half of long.MaxValue leaves room for Body to add the
        // document's length without overflow.
        Serve(() => new Body(Config, long.MaxValue / 2, pace: TimeSpan.FromMilliseconds(50)), length: null);
        using var request = WebRequest.Get("http://content.test/config.xml");
        request.TimeoutSeconds = 1;

        request.Send();
        var clock = Stopwatch.StartNew();
        Await(() => request.IsDone, seconds: 5);

        // The clock starts after Send, so it may show a little less than the 1 s limit; the upper
        // bound leaves room for a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.5, 3);
        Assert.Equal((true, "Request timeout"), (request.IsNetworkError, request.Error));
    }

    /// <summary>
    /// The document's 44 bytes and 40 blanks come one at a time. At 25 ms each they take about 2.1
    /// s, past the 1 s limit in total but never silent for that long; at 3000 ms the limit passes
    /// before the first byte, so nothing is received.
    /// </summary>
    [Theory]
    [InlineData(25, true)]
    [InlineData(3000, false)]
    public void A_download_may_outlast_the_time_limit_while_its_blocks_keep_coming(int paceMs, bool isWhole)
    {
        Serve(() => new Body(Config, blanks: 40, pace: TimeSpan.FromMilliseconds(paceMs)), length: null);
        using var request = WebRequest.Get("http://content.test/res.bundle");
        var file = new Received();
        request.DownloadHandler = file;
        request.TimeoutSeconds = 1;

        request.Send();
        // Nominally 2 s; each block waits for the main loop, which a busy machine runs seldom. A limit on the whole
        // download ends it after 1 s however long this waits.
        Await(() => request.IsDone, seconds: 60);

        Assert.Equal(isWhole ? (false, null) : (true, "Request timeout"), (request.IsNetworkError, request.Error));
        Assert.Equal(isWhole ? Config.Length + 40 : 0, file.Length);
        Assert.Equal(isWhole, file.IsComplete);
    }

    [Fact]
    public void A_content_server_that_resets_the_connection_as_it_is_made_is_passed_over_for_the_next()
    {
        using var resets = new Listener(answer: null);
        using var answers = new Listener(Encoding.UTF8.GetBytes(Config));
        // The reset has come before the client goes on, as on a busy machine where the client's thread waited while the
        // server let its connection go.
        WebRequest.Transport = new(
            new SocketsHttpHandler
            {
                UseProxy = false,
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    // Both listeners share one address, so the port tells them apart.
                    if (context.DnsEndPoint.Port == resets.Port)
                    {
                        // Releasing lets the listener close its accepted socket. Poll then returns
                        // once the reset makes the socket readable, or after 5 s, so the request
                        // is written to a connection that is already gone.
                        resets.Reset.Release();
                        socket.Poll(TimeSpan.FromSeconds(5), SelectMode.SelectRead);
                    }

                    return new NetworkStream(socket, ownsSocket: true);
                },
            }
        );
        // The resetting server is listed first, so a successful load shows that the client went on
        // to the second address.
        var config = new ConfigMgr { Entrance = Task.FromResult($"{resets.Url}\n{answers.Url}") };
        config.Init();
        (bool Success, string? Error)? outcome = null;

        config.LoadConfig((success, error) => outcome = (success, error));
        Await(() => outcome is not null, seconds: 20);

        Assert.Equal((true, null), outcome);
        Assert.Equal(60, config.HighRate);
    }

    public void Dispose()
    {
        WebRequest.Transport = mOuter;
        (SLogger.InfoFunc, SLogger.InfoFormatFunc) = mOuterInfo;
        mHost.Dispose();
    }

    /// <summary>
    /// Takes a function rather than a stream so that each request gets a fresh body from its start;
    /// a Body cannot be rewound.
    /// </summary>
    private static void Serve(Func<Stream> body, long? length) => WebRequest.Transport = new(new Answers(body, length));

    /// <summary>
    /// Steps the host on the test's own thread until the condition holds. Running out of time
    /// raises nothing: the caller's assertions must notice that the condition was not met.
    /// </summary>
    private void Await(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < seconds)
        {
            mHost.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// A server on the loopback address that answers each request with a document and closes, or with no answer resets
    /// each connection that it has taken once told to.
    /// </summary>
    private sealed class Listener : IDisposable
    {
        private readonly TcpListener mListener = new(IPAddress.Loopback, 0);
        private readonly Task mServing;

        public Listener(byte[]? answer)
        {
            // Listening starts before the constructor returns, because the system picks the port
            // only then and Port and Url depend on it.
            mListener.Start();
            mServing = Task.Run(() => Serve(answer));
        }

        public int Port => ((IPEndPoint)mListener.LocalEndpoint).Port;

        /// <summary>Released once for each connection to reset.</summary>
        public SemaphoreSlim Reset { get; } = new(0);

        public string Url => $"http://127.0.0.1:{Port}/";

        public void Dispose()
        {
            mListener.Stop();
            // Stop makes the pending accept throw, which ends Serve. The wait outlasts the 5 s
            // that Serve may spend on Reset, so the semaphore is not disposed under it; an
            // unexpected exception in Serve surfaces here.
            mServing.Wait(TimeSpan.FromSeconds(10));
            Reset.Dispose();
        }

        private async Task Serve(byte[]? answer)
        {
            while (true)
            {
                Socket socket;
                try
                {
                    socket = await mListener.AcceptSocketAsync();
                }
                catch (Exception error) when (error is SocketException or ObjectDisposedException)
                {
                    return;
                }

                using (socket)
                {
                    if (answer is null)
                    {
                        await Reset.WaitAsync(TimeSpan.FromSeconds(5));
                        // Lingering for zero seconds makes closing send a reset instead of an
                        // orderly end. The close itself happens as continue leaves the using
                        // block.
                        socket.LingerState = new(true, 0);
                        continue;
                    }

                    var request = new List<byte>();
                    var buffer = new byte[1024];
                    // The whole request so far is searched after each read, since the blank line
                    // that ends the headers may be split between two reads.
                    while (!Encoding.ASCII.GetString([.. request]).Contains("\r\n\r\n"))
                    {
                        var read = await socket.ReceiveAsync(buffer);
                        if (read == 0)
                        {
                            break;
                        }

                        request.AddRange(buffer.AsSpan(0, read));
                    }

                    var head = $"HTTP/1.1 200 OK\r\nContent-Length: {answer.Length}\r\nConnection: close\r\n\r\n";
                    await socket.SendAsync(Encoding.ASCII.GetBytes(head));
                    await socket.SendAsync(answer);
                    socket.Shutdown(SocketShutdown.Both);
                }
            }
        }
    }

    private sealed class Answers(Func<Stream> body, long? length) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            // Body cannot seek, so StreamContent cannot work out a length itself, and a null
            // length really reaches the client as an undeclared one.
            var content = new StreamContent(body()) { Headers = { ContentLength = length } };
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = content });
        }
    }

    private sealed class Received : IDownloadHandler
    {
        public long Length { get; private set; }
        public bool IsComplete { get; private set; }

        public void ReceiveContentLength(long length) { }

        /// <summary>
        /// Counts the bytes without keeping them; together with IsComplete this tells a whole
        /// download from one that was cut short.
        /// </summary>
        public bool ReceiveData(ReadOnlySpan<byte> block)
        {
            Length += block.Length;
            return true;
        }

        public void CompleteContent() => IsComplete = true;
    }

    /// <summary>A document and then blanks, in pieces that come at a pace when one is given; it cannot seek.</summary>
    private sealed class Body(string document, long blanks, TimeSpan pace = default) : Stream
    {
        private readonly byte[] mDocument = Encoding.UTF8.GetBytes(document);
        /// <summary>
        /// Position across the document and the blanks together, advanced only by Fill; a long,
        /// since the blanks may far exceed an int.
        /// </summary>
        private long mRead;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Fill(buffer.AsSpan(offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
        {
            if (pace > TimeSpan.Zero)
            {
                // The pause comes before each read, the last, empty one included. Passing the
                // token on lets a cancelled request end at once instead of waiting out the pace.
                await Task.Delay(pace, cancel);
            }

            return Fill(buffer.Span);
        }

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        private int Fill(Span<byte> buffer)
        {
            // A paced body gives one byte per read, so its duration is its length times the pace;
            // otherwise a read gives up to 65,536 bytes.
            var piece = pace > TimeSpan.Zero ? 1 : 1 << 16;
            var left = mDocument.Length + blanks - mRead;
            // The smallest of the three is at most the buffer's length, so the cast cannot
            // overflow. When nothing is left the count is 0, which a reader takes as the end of
            // the stream.
            var count = (int)Math.Min(Math.Min(buffer.Length, piece), left);
            for (var i = 0; i < count; i++, mRead++)
            {
                buffer[i] = mRead < mDocument.Length ? mDocument[mRead] : (byte)' ';
            }

            return count;
        }
    }
}
