/*
 * Runs text checks end to end, from the TextShieldMgr and TextChecker singletons over HTTP to a
 * small signing service inside the test class. The constructor starts that service on a free
 * loopback port and points the client at it; a test then chooses the answer through mAnswer, or
 * calls Shield.Init again to change the key or address. Serve recomputes each request's signature
 * and replies with mAnswer or a 401. Because the client side is shared by the whole process,
 * Dispose puts back a plain connection handler and switches the shield off.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Kelm.Client.Tests;

/// <summary>Runs against a service on the loopback address that refuses whatever is not signed with its key.</summary>
public sealed class ModerationTests : IDisposable
{
    private const string AppId = "12345678";
    private const string Typed = "you dårn toy";
    private const string Flagged =
        """{"errorCode":0,"textSpam":{"content":"you **** toy","result":2,"wordList":["dårn"],"tags":[{"tag":160,"level":2,"subTags":[{"subTag":7}]}]}}""";

    private readonly string mKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    private readonly HttpListener mService = new();
    private readonly string mUrl;
    private string mAnswer = Flagged;
    /// <summary>
    /// Serve writes this on a pool thread while the test thread reads it, hence volatile.
    /// </summary>
    private volatile string? mSentUserId;

    public ModerationTests()
    {
        // HttpListener needs a fixed port in its prefix, so a probe on port 0 lets the system pick
        // a free one. The probe has to be disposed before mService starts, or the port would still
        // be taken.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            mUrl = $"http://{probe.LocalEndpoint}/api/v1/text/check";
            mService.Prefixes.Add($"http://{probe.LocalEndpoint}/");
        }
        mService.Start();
        _ = Task.Run(Serve);
        Shield.Init(true, AppId, mKey, mUrl);
    }

    private static TextShieldMgr Shield => TextShieldMgr.Instance;

    /// <summary>
    /// An answer with no errorCode counts as code 0, and so does one with no textSpam, which leaves
    /// the text unflagged. A nonzero errorCode is passed on as the result. Answers that cannot be
    /// read as a verdict, such as HTML or a number for wordList, give MalformedAnswer. In each case
    /// but the flagged one the player's text comes back as typed.
    /// </summary>
    [Theory]
    [InlineData(Flagged, 0, "you **** toy", true)]
    [InlineData("""{"textSpam":{"content":"you dårn toy","result":0}}""", 0, Typed, false)]
    [InlineData("""{"errorCode":0}""", 0, Typed, false)]
    [InlineData("""{"errorCode":1,"errorMessage":"x"}""", 1, Typed, false)]
    [InlineData(
        """{"textSpam":{"content":"*","result":1,"tags":[{"level":1}]}}""",
        TextChecker.MalformedAnswer,
        Typed,
        false
    )]
    [InlineData("""{"textSpam":{"wordList":3}}""", TextChecker.MalformedAnswer, Typed, false)]
    [InlineData("<html>", TextChecker.MalformedAnswer, Typed, false)]
    public async Task A_text_is_masked_by_a_verdict_and_stays_as_typed_without_one(
        string answer,
        int code,
        string sent,
        bool isFlagged
    )
    {
        mAnswer = answer;
        Assert.Equal(code, TextChecker.Instance.check(Typed, "7").Code);
        // Tuple elements are evaluated from left to right, so the call has filled the out variable
        // by the time it is read as the second element.
        Assert.Equal((code == 0, sent), (Shield.GetShieldText(Typed, out var text), text));
        Assert.Equal((code == 0, isFlagged), (Shield.GetIsContainsShieldWord(Typed, out var contains), contains));
        // The async forms return no success flag, so a failed check looks the same here as a text
        // that passed.
        Assert.Equal(
            (sent, isFlagged),
            (await Shield.GetShieldTextAsync(Typed), await Shield.GetIsConstainsShiledWordAsync(Typed))
        );
    }

    [Fact]
    public void A_wrong_key_a_dead_service_and_no_service_each_give_their_code()
    {
        Shield.Init(true, AppId, "another key", mUrl);
        // The service's HTTP status becomes the code and its response body the message.
        Assert.Equal(new(401, "bad signature"), TextChecker.Instance.check(Typed, ""));
        // From here nothing listens on the port, so the check fails at the connection and not on
        // the signature.
        mService.Stop();
        Assert.Equal(TextChecker.NoAnswer, TextChecker.Instance.check(Typed, "").Code);
        Shield.Init(true, "", "", "");
        Assert.Equal(TextChecker.NotInitialised, TextChecker.Instance.check(Typed, "").Code);
    }

    [Fact]
    public async Task A_service_that_resets_the_connection_as_it_is_made_gives_no_answer()
    {
        using var resets = new TcpListener(IPAddress.Loopback, 0);
        resets.Start();
        using var connected = new SemaphoreSlim(0);
        var cancel = TestContext.Current.CancellationToken;
        var reset = Task.Run(
            async () =>
            {
                using var socket = await resets.AcceptSocketAsync(cancel);
                // Waits until the client has connected, so that the reset hits an established
                // connection and not one still being made.
                await connected.WaitAsync(TimeSpan.FromSeconds(10), cancel);
                // Lingering for zero seconds makes disposal of the socket send a reset in place of
                // an orderly close.
                socket.LingerState = new(true, 0);
            },
            cancel
        );
        // The reset has come before the client goes on, as on a busy machine where the client's thread waited while the
        // service let its connection go.
        TextChecker.ConnectThrough(
            new SocketsHttpHandler
            {
                UseProxy = false,
                ConnectCallback = async (context, cancel) =>
                {
                    var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    connected.Release();
                    // A reset makes the socket readable, so this poll returns once the reset has
                    // arrived, or after five seconds. The client therefore gets a stream that is
                    // already dead before it has written a byte.
                    socket.Poll(TimeSpan.FromSeconds(5), SelectMode.SelectRead);
                    return new NetworkStream(socket, ownsSocket: true);
                },
            }
        );
        Shield.Init(true, AppId, mKey, $"http://{resets.LocalEndpoint}/api/v1/text/check");

        using var log = new ErrorRecorder();
        Assert.Equal((false, Typed), (Shield.GetShieldText(Typed, out var text), text));
        Assert.Equal([$"[error]GetShieldText failure.error code:{TextChecker.NoAnswer}"], log.Errors);
        // Awaiting the task brings out any failure on the service's side, which would otherwise go
        // unnoticed.
        await reset.WaitAsync(TimeSpan.FromSeconds(10), cancel);
    }

    [Fact]
    public void An_answer_longer_than_any_verdict_counts_as_none()
    {
        // Leading spaces are legal in JSON, so these 1,048,576 characters leave the verdict valid
        // and length alone can turn it down.
        mAnswer = new string(' ', 1 << 20) + Flagged;
        Assert.Equal(TextChecker.NoAnswer, TextChecker.Instance.check(Typed, "7").Code);
        Assert.Equal((false, Typed), (Shield.GetShieldText(Typed, out var text), text));
    }

    [Fact]
    public void A_refused_check_logs_its_code_and_a_verdict_writes_its_own_code_as_zero()
    {
        using var log = new ErrorRecorder();
        Shield.Init(true, AppId, "another key", mUrl);
        Shield.GetShieldText(Typed, out _);
        Shield.GetIsContainsShieldWord(Typed, out _);
        Assert.Equal(
            ["[error]GetShieldText failure.error code:401", "[error]GetIsContainsShieldWord failure.error code:401"],
            log.Errors
        );

        Shield.Init(true, AppId, mKey, mUrl);
        // ToJSON has to write errorCode even at zero, where a serializer that skips default values
        // would leave it out.
        Assert.StartsWith("""{"errorCode":0,""", TextChecker.Instance.check(Typed, "7").model?.ToJSON());
    }

    [Fact]
    public void The_user_id_sent_once_a_player_is_known_stays_the_same_for_the_process()
    {
        // Serve stores the user id before it replies, so once the blocking call has its answer the
        // field holds the id from that same request.
        string Sent()
        {
            Shield.GetShieldText(Typed, out _);
            return mSentUserId ?? "";
        }

        using (var player = new SignedInPlayer())
        {
            var first = Sent();
            Assert.NotEqual("", first);
            // The record is cloned before the release, so that the same data can sign in again
            // under another Uid. The id sent must outlast both the time without a player and the
            // change from Uid 1 to 99.
            var record = player.Systems.GetPlayerInfo()?.Clone() ?? new();
            record.AccountInfo = new() { Uid = 99 };
            player.Systems.ReleasePlayerData();
            Assert.Equal(first, Sent());
            player.Systems.InitPlayerData(record);
            Assert.Equal(first, Sent());
        }
    }

    public void Dispose()
    {
        // Replaces any handler a test has set, whose ConnectCallback would otherwise serve later
        // tests too.
        TextChecker.ConnectThrough(new SocketsHttpHandler());
        Shield.Init(false, "", "", "");
        mService.Close();
    }

    private async Task Serve()
    {
        // The loop has no exit of its own: once Dispose closes the listener, the pending
        // GetContextAsync throws and ends the task.
        while (true)
        {
            var call = await mService.GetContextAsync();
            using var body = new MemoryStream();
            await call.Request.InputStream.CopyToAsync(body);
            var headers = call.Request.Headers;
            mSentUserId = (string?)System.Text.Json.Nodes.JsonNode.Parse(body.ToArray())?["userId"];
            var digest = Convert.ToHexStringLower(SHA256.HashData(body.ToArray()));
            // The client must sign exactly this text: method, host without its port, path,
            // lowercase hex SHA-256 of the body, then the two headers, joined by line feeds. A
            // change to any part or to the order gives a different HMAC and so a 401.
            var signed =
                $"POST\n127.0.0.1\n/api/v1/text/check\n{digest}\nX-AppId:{headers["X-AppId"]}\nX-TimeStamp:{headers["X-TimeStamp"]}";
            var signature = Convert.ToBase64String(
                HMACSHA256.HashData(Encoding.UTF8.GetBytes(mKey), Encoding.UTF8.GetBytes(signed))
            );
            var isGenuine = headers["Authorization"] == signature && headers["X-AppId"] == AppId;
            call.Response.StatusCode = isGenuine ? 200 : 401;
            call.Response.Close(Encoding.UTF8.GetBytes(isGenuine ? mAnswer : "bad signature"), willBlock: true);
        }
    }
}
