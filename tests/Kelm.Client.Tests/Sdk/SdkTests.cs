/*
 * Drives the desktop SDK through its static entry points and checks what it answers and records.
 * The constructor installs a DesktopSdk over a temporary profile folder and attaches two handlers,
 * which fill the lists of passport answers and of recorded calls. Answers come with the host's
 * frames, so a test makes its call, steps the host and then asserts. The installed SDK is shared
 * static state, which Dispose clears before it deletes the folder.
 */
using Kelm.Sdk;

namespace Kelm.Client.Tests;

public sealed class SdkTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the host is there when the SDK is
    /// installed.
    /// </summary>
    private readonly HeadlessHost mHost = new();
    private readonly DirectoryInfo mProfile = Directory.CreateTempSubdirectory("kelm-sdk-");
    private readonly List<TXPassportResult> mAnswers = [];
    /// <summary>
    /// One line a call: the method's name, then its arguments, parted by spaces. The tests compare
    /// whole lines, so they depend on this format.
    /// </summary>
    private readonly List<string> mRecords = [];

    public SdkTests()
    {
        var sdk = new DesktopSdk(mProfile.FullName);
        // Attached before Install and Init, so a call recorded during those would be listed too.
        // The tests therefore filter the records or read the last one, and do not count them all.
        sdk.Recorded += (method, arguments) => mRecords.Add($"{method} {string.Join(' ', arguments)}");
        TXInternal.Install(sdk);
        TXSDK.Instance.AddPassportHandler((_, result) => mAnswers.Add(result));
        TXSDK.Instance.Init(null);
    }

    [Fact]
    public void A_profile_keeps_its_account_and_answers_in_a_later_frame()
    {
        TXSDK.Instance.Login(TXLoginType.Auto);
        TXSDK.Instance.Login(TXLoginType.Auto);
        // Neither login may answer inside its own call; both answers come with the step below.
        Assert.Empty(mAnswers);
        mHost.Step();

        // The first login makes the account and the second finds it, so IsNew is true and then
        // false, while both answers carry one session key of 64 characters.
        Assert.Equal([true, false], mAnswers.Select(answer => answer.User?.IsNew));
        Assert.Equal(64, Assert.Single(mAnswers.Select(answer => answer.User?.SessionKey).Distinct())?.Length);
        Assert.Single(mRecords, record => record == """traceEvent 6 vnx {"msg_type":"new_user"}""");
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(
                UnixFileMode.UserRead | UnixFileMode.UserWrite,
                Assert.Single(mProfile.GetFiles()).UnixFileMode
            );
        }
    }

    [Theory]
    [InlineData("""{"type":"Switch","result":{"code":"5","extra":[1]}}""", 5)]
    [InlineData("""{"type":0,"result":[]}""", TXCode.Unknown)]
    [InlineData("""{"type":"login","result":{}}""", null)]
    [InlineData("not json", null)]
    public void A_malformed_account_answer_is_never_a_success(string message, int? code)
    {
        // A code sent as the text "5" still arrives as the number 5, and a result that is an array
        // gives Unknown. For the cases that expect null nothing is answered, and SingleOrDefault
        // would throw if a message were answered twice.
        TXSDKCallback.Send("PassportCallback", message);
        mHost.Step();
        Assert.Equal(code, mAnswers.SingleOrDefault()?.Code);
    }

    [Fact]
    public void A_logged_error_becomes_a_crash_record_with_its_frames()
    {
        TXCrashlyticsWrapper.HandleLog(
            "NullReferenceException: not set",
            "Kelm.Game.UIMgr.Update () (at src/ui/UIMgr.cs:120)",
            EngineLogLevel.Error
        );
        // The message is split at its colon into type and text. The frame's path src/ui/UIMgr.cs
        // is cut to the file's name, while the symbol keeps the signature without the place.
        Assert.Equal(
            """recordException NullReferenceException not set [{"class":"Kelm.Game.UIMgr","method":"Update","file":"UIMgr.cs","line":"120","symbol":"Kelm.Game.UIMgr.Update ()"}]""",
            mRecords[^1]
        );
    }

    [Fact]
    public void A_logged_errors_record_costs_no_more_a_letter_of_its_stack_where_the_lines_name_deep_files()
    {
        // About as many letters each way: frames in short lines, and a few that name files many folders deep.
        var (shallow, deep) = (Stack(frames: 64, depth: 0), Stack(frames: 4, depth: 240));
        var (leastShallow, leastDeep) = (double.MaxValue, double.MaxValue);
        // The least of three rounds counts, so that a pause or the first run's compilation does
        // not decide the result.
        for (var round = 0; round < 3; round++)
        {
            leastShallow = Math.Min(leastShallow, CostPerLetter(shallow));
            leastDeep = Math.Min(leastDeep, CostPerLetter(deep));
        }

        Assert.True(
            leastDeep < 4 * leastShallow,
            $"{leastDeep:F2} µs a letter of deep lines against {leastShallow:F2} µs of short ones"
        );
        // Speed alone would also be reached by dropping the frames, so the last record must still
        // name their method.
        Assert.Contains("\"method\":\"LateUpdate\"", mRecords[^1]);

        // A frame's line as the runtime writes it, with its file.
        static string Stack(int frames, int depth)
        {
            // With these arguments 64 lines of 72 letters make 4608, and 4 lines of 1032 make
            // 4128, line breaks aside.
            var file = $"/{string.Concat(Enumerable.Repeat("src/", depth))}ViewBattleHUD.cs";
            var line = $"   at Kelm.Game.ViewBattleHUD.LateUpdate() in {file}:line 120";
            return string.Join(Environment.NewLine, Enumerable.Repeat(line, frames));
        }

        static double CostPerLetter(string stack)
        {
            var since = ThreadClock.Now;
            TXCrashlyticsWrapper.HandleLog("NullReferenceException: not set", stack, EngineLogLevel.Error);
            return (ThreadClock.Now - since).TotalMicroseconds / stack.Length;
        }
    }

    [Fact]
    public void Of_many_errors_of_one_kind_the_first_few_are_recorded_and_the_rest_counted()
    {
        for (var i = 0; i < 120; i++)
        {
            EngineLog.Error($"unsupported command: {i}");
        }
        EngineLog.Error("another kind");
        mHost.Step();

        var records = mRecords.Where(record => record.StartsWith("recordException")).ToList();
        // The numbers in the messages become #, so all 120 are one kind. Beyond the first
        // RecordsPerKind come three records: the counts at 10 and at 100, and the one of the other
        // kind.
        Assert.Equal(TXCrashlyticsWrapper.RecordsPerKind + 3, records.Count);
        Assert.All(records.Take(TXCrashlyticsWrapper.RecordsPerKind), record => Assert.Contains("\"method\"", record));
        Assert.Equal(
            ["unsupported command: # (logged 10 times) []", "unsupported command: # (logged 100 times) []"],
            records
                .Skip(TXCrashlyticsWrapper.RecordsPerKind)
                .Take(2)
                .Select(record => record["recordException Exception ".Length..])
        );
        // The text asked for is reduced in the same way, so any number in it finds the count of
        // the whole kind.
        Assert.Equal(120, TXCrashlyticsWrapper.CountOf("unsupported command: 7"));
    }

    [Fact]
    public void An_upload_goes_signed_to_the_host_that_the_settings_name_with_its_tag_escaped()
    {
        // Init has already run in the constructor, so this file counts only because the settings
        // are read after that.
        File.WriteAllText(Path.Combine(mProfile.FullName, "sdk_config.json"), """{"BI":{"url":"bi.test","key":"k"}}""");
        var (endpoint, outer) = (new Endpoint(), WebRequest.Transport);
        WebRequest.Transport = new(endpoint);
        TXResult? result = null;
        // A tag that would otherwise end the query's field or add fields of its own.
        TXSDK.Instance.TraceRTBIEvent("t&pid=1#x", gzip: true, null, answer => result = answer);
        mHost.RunUntil(() => result is not null, 5);
        // The transport is static, so the outer one is put back before the asserts, which may
        // throw.
        WebRequest.Transport = outer;

        // The time is chosen during the call, so the test takes it from the body; the query must
        // then carry the same one.
        var stamp = SdkJson.ParseMap(endpoint.Body)?["ts"];
        // The tag is escaped in the query, but the signature is made over the raw tag, between the
        // pid 0 and the key k.
        Assert.Equal(
            $"https://bi.test/log?pid=0&tag=t%26pid%3D1%23x&timestamp={stamp}&signature={Utils.GetTextMD5($"0:t&pid=1#x:k:{stamp}")}",
            endpoint.Url
        );
        Assert.Equal(TXCode.Success, result?.Code);
    }

    [Fact]
    public void The_digest_of_a_missing_file_is_empty_and_reported_as_an_error()
    {
        var missing = Path.Combine(mProfile.FullName, "missing.bin");

        Assert.Equal("", TXFileUtils.MD5(missing));
        mHost.Step();

        Assert.StartsWith($"recordException Exception Could not find file '{missing}'.", mRecords[^1]);
    }

    public void Dispose()
    {
        mHost.Dispose();
        TXInternal.Install(null);
        // Deleted last, once the SDK that was given this folder is no longer installed.
        mProfile.Delete(recursive: true);
    }

    /// <summary>
    /// Stands in for the network: it keeps the address and the body of the request and answers OK.
    /// </summary>
    private sealed class Endpoint : HttpMessageHandler
    {
        public string? Url { get; private set; }
        public string? Body { get; private set; }

        protected override async Task<HttpResponseMessage> SendAsync(
            HttpRequestMessage request,
            CancellationToken cancel
        )
        {
            // The event is sent with gzip, so the body is unpacked before it is kept; if unpacking
            // gives null, the kept text is empty.
            var body = await Assert.IsType<ByteArrayContent>(request.Content).ReadAsByteArrayAsync(cancel);
            (Url, Body) = ($"{request.RequestUri}", System.Text.Encoding.UTF8.GetString(TXUtils.DeGZip(body) ?? []));
            return new(System.Net.HttpStatusCode.OK);
        }
    }
}
