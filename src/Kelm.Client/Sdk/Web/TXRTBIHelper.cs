using System.Collections;
using System.Text;

namespace Kelm.Sdk;

/// <summary>Posts one signed analytics event straight to the endpoint that the SDK's settings name.</summary>
public sealed class TXRTBIHelper : SdkService<TXRTBIHelper>
{
    public void TraceEvent(string tag, bool gzip, ValueMap payload, Action<TXResult>? handler)
    {
        var timestamp = $"{TXUtils.Timestamp()}";
        var signature = PlatformPluginTools.MD5($"0:{tag}:{TXSDKConfig.BIKey()}:{timestamp}");
        // The tag is escaped in the address, where it could otherwise end its field or add fields of its own; the
        // signature is made over the tag as it is.
        var url =
            $"https://{TXSDKConfig.BIUrl()}/log?pid=0&tag={Uri.EscapeDataString(tag)}&timestamp={timestamp}&signature={signature}";
        var record = new ValueMap
        {
            ["ev"] = "custom",
            ["ts"] = timestamp,
            ["attrs"] = new ValueMap
            {
                ["msg_type"] = "payload",
                ["app_id"] = TXSDKConfig.GameId() ?? "",
                ["sdk_version"] = TXInternal.Version() ?? "",
                ["device_id"] = TXInternal.DeviceId() ?? "",
                ["client_uuid"] = TXInternal.CurrentClientId() ?? "",
                ["qvid"] = TXInternal.CurrentQvId() ?? "",
            },
            ["payload"] = payload,
        };
        StartRoutine(Upload(url, gzip, Encoding.UTF8.GetBytes(SdkJson.Write(record) ?? ""), handler));
    }

    private static IEnumerator Upload(string url, bool gzip, byte[] body, Action<TXResult>? handler)
    {
        yield return null;
        using var request = WebRequest.Post(url, gzip ? TXUtils.GZip(body) : body, JsonContent);
        if (gzip)
        {
            request.SetHeader("Accept-Encoding", "deflate");
        }

        request.TimeoutSeconds = PostTimeoutSeconds;
        yield return request.Send();

        EngineLog.Info(
            string.Format(
                "响应链接 : {0} 状态码 : {1} [HTTP] response : {2}",
                Loggable(url),
                request.ResponseCode,
                request.Text
            )
        );
        handler?.Invoke(Outcome(request is { Error: null, ResponseCode: HttpOk }));
    }
}
