using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Kelm.Game;

/// <summary>The client of the text-moderation service. Checks block, and may run on several threads at once.</summary>
public sealed partial class TextChecker : Singleton<TextChecker>
{
    public const int NoAnswer = 500;
    public const int NotInitialised = 501;
    public const int MalformedAnswer = 502;

    private const string ISO8601DateFormatNoMS = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    private const string ValidUrlCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.~";

    // A verdict on one line of chat is a few hundred bytes; a longer answer counts as none.
    private const int MaxAnswerBytes = 64 << 10;

    private static HttpClient sHttp = Over(new SocketsHttpHandler());

    private Service? mService;

    /// <summary>Every later check connects through this handler, within the checks' own limits.</summary>
    internal static void ConnectThrough(SocketsHttpHandler handler) => sHttp = Over(handler);

    /// <summary>Anything but an http or https address leaves the client without a service.</summary>
    public void init(string pid, string secret, string url) =>
        mService =
            Uri.TryCreate(url, UriKind.Absolute, out var address) && address.Scheme is "http" or "https"
                ? new(pid, secret, address)
                : null;

    public TextCheckerResult check(string text, string userId)
    {
        if (mService is not { } service)
        {
            return new(NotInitialised, "Please init firt");
        }

        try
        {
            using var request = BuildRequest(
                service,
                new JsonObject { ["content"] = text, ["userId"] = userId }.ToJsonString()
            );
            using var response = sHttp.Send(request);
            using var reader = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8);
            var answer = reader.ReadToEnd();
            return response.IsSuccessStatusCode ? ReadAnswer(answer) : new((int)response.StatusCode, answer);
        }
        // A connection that the service resets as it is made may end the exchange with the socket's own error.
        catch (Exception error)
            when (error
                    is HttpRequestException
                        or SocketException
                        or OperationCanceledException
                        or IOException
                        or InvalidDataException
            )
        {
            return new(NoAnswer, error.Message);
        }
    }

    /// <summary>Percent-encodes by RFC 3986; in a path the slashes stay.</summary>
    public static string UrlEncode(string data, bool path) =>
        string.Concat(
            Encoding
                .UTF8.GetBytes(data)
                .Select(octet =>
                    ValidUrlCharacters.Contains((char)octet) || (path && octet == '/')
                        ? $"{(char)octet}"
                        : $"%{octet:X2}"
                )
        );

    public static string Sha256AndHexEncode(string data) =>
        Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(data)));

    /// <summary>The key counts as the text it is, although it looks like Base64.</summary>
    public static string SignAndBase64Encode(string data, string key) =>
        Convert.ToBase64String(Sha256.KeyedHashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(data)));

    // A blocking check holds up the frame, so it gives up soon. The time covers reading the answer, which is buffered
    // whole, unpacked, within its ceiling.
    private static HttpClient Over(SocketsHttpHandler handler)
    {
        handler.AutomaticDecompression = DecompressionMethods.GZip;
        handler.AllowAutoRedirect = false;
        return new(handler) { Timeout = TimeSpan.FromSeconds(3), MaxResponseContentBufferSize = MaxAnswerBytes };
    }

    private static HttpRequestMessage BuildRequest(Service service, string body)
    {
        var timeStamp = Utils.Clock.GetUtcNow().ToString(ISO8601DateFormatNoMS, CultureInfo.InvariantCulture);
        var signed = string.Join(
            '\n',
            "POST",
            service.Url.Host,
            UrlEncode(service.Url.AbsolutePath, path: true),
            Sha256AndHexEncode(body),
            $"X-AppId:{service.ProjectId}",
            $"X-TimeStamp:{timeStamp}"
        );
        var request = new HttpRequestMessage(HttpMethod.Post, service.Url)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body))
            {
                Headers = { ContentType = new("application/json") },
            },
        };
        request.Headers.TryAddWithoutValidation("X-AppId", service.ProjectId);
        request.Headers.TryAddWithoutValidation("X-TimeStamp", timeStamp);
        request.Headers.TryAddWithoutValidation("Authorization", SignAndBase64Encode(signed, service.SecretKey));
        return request;
    }

    /// <summary>Where the service is and how to sign for it. Not a record, which would print the key.</summary>
    private sealed class Service(string projectId, string secretKey, Uri url)
    {
        public string ProjectId => projectId;
        public string SecretKey => secretKey;
        public Uri Url => url;
    }
}
