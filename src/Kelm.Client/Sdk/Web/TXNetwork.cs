/*
 * Sends HTTP requests as routines and reports each outcome to a handler as a result object. POST
 * and Download prepare a request and choose the timeout and the function that judges the response;
 * Exchange then does the sending, logging, judging and disposing for both. ReadAnswer starts from
 * failure and Save from success, and Adopt overwrites either with what the server's JSON states. A
 * transport error ends as a NET_Error result.
 */
using System.Collections;
using System.Text;

namespace Kelm.Sdk;

/// <summary>The SDK's small HTTP helper.</summary>
public sealed class TXNetwork : SdkService<TXNetwork>
{
    private const float DownloadTimeoutSeconds = 10;

    // A download of the SDK is a small file that it keeps, a picture at most.
    private const long DownloadMaxBytes = 16 << 20;

    /// <summary>
    /// The kind of network is not told apart: any reachable one counts as Wifi.
    /// </summary>
    public static TXReachable Reachable() => Device.IsNetworkReachable ? TXReachable.Wifi : TXReachable.None;

    /// <summary>Reports every second, for ever.</summary>
    public void ObserveReachable(Action<TXReachable>? handler) => StartRoutine(Observe(handler));

    /// <summary>
    /// Without a network the handler runs before this method returns; otherwise the routine calls
    /// it once the exchange is over.
    /// </summary>
    public void POST(string url, ValueMap content, Action<TXDataResult>? handler)
    {
        if (Reachable() == TXReachable.None)
        {
            handler?.Invoke(Outcome(false));
            return;
        }
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(SdkJson.Write(content) ?? ""), JsonContent);
        StartRoutine(Exchange(request, PostTimeoutSeconds, () => ReadAnswer(request), handler));
    }

    public void Download(string url, string path, Action<TXResult>? handler)
    {
        var request = WebRequest.Get(url);
        request.MaxBodyBytes = DownloadMaxBytes;
        StartRoutine(
            Exchange(
                request,
                DownloadTimeoutSeconds,
                () => request.ResponseCode == HttpOk ? Save(request, path) : Outcome(false),
                handler
            )
        );
    }

    /// <summary>
    /// The first report comes after a second, and later ones come whether or not the state has
    /// changed.
    /// </summary>
    private static IEnumerator Observe(Action<TXReachable>? handler)
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            handler?.Invoke(Reachable());
        }
    }

    /// <summary>
    /// Takes ownership of the request and disposes it when the routine ends. The conclude function
    /// reads that same request, so it has to run in here, and it runs only when there was no
    /// transport error.
    /// </summary>
    private static IEnumerator Exchange(
        WebRequest request,
        float timeout,
        Func<TXDataResult> conclude,
        Action<TXDataResult>? handler
    )
    {
        using var owned = request;
        request.TimeoutSeconds = timeout;
        yield return request.Send();
        EngineLog.Info($"\n响应链接 : {Loggable(request.Url)}\n状态码 : {request.ResponseCode}");
        if (request.Error is null)
        {
            TXLog.Log("[HTTP] response : " + request.Text);
        }

        var result = request.Error is null ? conclude() : Outcome(false);
        handler?.Invoke(result);
    }

    /// <summary>
    /// Starting from failure means that a body that is no JSON object, or has no integer code,
    /// counts as NET_Error. The HTTP status is not consulted.
    /// </summary>
    private static TXDataResult ReadAnswer(WebRequest request)
    {
        var answer = SdkJson.ParseMap(request.Text) ?? [];
        var result = Adopt(answer, Outcome(false));
        result.Payload = answer.GetValueOrDefault("payload")?.ToString();
        result.Data = answer.GetValueOrDefault("data") as ValueMap;
        return result;
    }

    /// <summary>
    /// A server may answer 200 with a JSON object that carries an error. If its code is not
    /// TXCode.Success, that result is returned and nothing is written. An object without a code is
    /// saved like any other file.
    /// </summary>
    private static TXDataResult Save(WebRequest request, string path)
    {
        if (request.Text == "")
        {
            return new() { Code = TXCode.Unknown, Message = TXMessage.Unknown };
        }

        var result = Adopt(
            (request.Text is ['{', .., '}'] ? SdkJson.ParseMap(request.Text) : null) ?? [],
            Outcome(true)
        );
        if (result.Code != TXCode.Success)
        {
            return result;
        }

        try
        {
            new FileInfo(path).Directory?.Create();
            File.WriteAllBytes(path, request.Data);
            return result;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return new() { Code = TXCode.Unknown, Message = error.Message };
        }
    }

    /// <summary>
    /// Changes the given result in place and keeps its values where the answer has none. Going
    /// through text lets 7 and "7" both count as a code.
    /// </summary>
    private static TXDataResult Adopt(ValueMap answer, TXDataResult result)
    {
        result.Code = int.TryParse($"{answer.GetValueOrDefault("code")}", out var code) ? code : result.Code;
        result.Message = answer.GetValueOrDefault("msg")?.ToString() ?? result.Message;
        return result;
    }
}
