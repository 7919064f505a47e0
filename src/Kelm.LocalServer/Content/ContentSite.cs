using System.Net;
using System.Xml.Linq;

namespace Kelm.LocalServer;

/// <summary>
/// The documents of the content server: the remote configuration, the announcements, and the proof that it holds a
/// profile's records. As a message handler it answers web requests for any host at once, without a socket.
/// </summary>
public sealed class ContentSite : HttpMessageHandler
{
    /// <summary>
    /// The folder of the documents that prove that the server holds a profile's records: below it, each challenge is
    /// answered with what only the holder of the profile's secret can make of it.
    /// </summary>
    public const string RecordsDocument = "records";

    private const int MaxChallengeLength = 64;

    private const string AnnouncementFolder = "announcements/";

    private readonly Dictionary<string, string> mDocuments = [];
    private readonly Func<byte[]?>? mSecret;

    /// <param name="secret">Reads the secret of the profile whose records the server keeps, when it serves one.</param>
    internal ContentSite(int gatewayPort, IReadOnlyDictionary<int, string> announcements, Func<byte[]?>? secret)
    {
        mSecret = secret;

        var links = new XElement("Announcement", new XAttribute("base_url", AnnouncementFolder));
        foreach (var (language, text) in announcements)
        {
            var name = $"{language}.txt";
            links.Add(new XElement("Language", new XAttribute("lan_id", language), new XAttribute("url", name)));
            mDocuments[AnnouncementFolder + name] = text;
        }

        var gateway = new XElement(
            "Gateway",
            new XAttribute("name", "Local"),
            new XAttribute("ip", Server.Address),
            new XAttribute("port", gatewayPort)
        );
        mDocuments["config.xml"] = new XElement(
            "Config",
            new XElement("Server", new XAttribute("enable", true), gateway),
            links,
            new XElement("FrameRate", new XAttribute("is_default_high", true), new XAttribute("high_rate", 60))
        ).ToString();
    }

    /// <summary>The text at a path below the content URL, or null when there is none.</summary>
    /// <param name="url">The content URL that the path was asked at, over HTTP.</param>
    public string? Find(string path, string? url = null)
    {
        var name = path.TrimStart('/');
        if (name.StartsWith(RecordsDocument + "/", StringComparison.Ordinal))
        {
            var challenge = name[(RecordsDocument.Length + 1)..];
            return url is null || challenge.Length is 0 or > MaxChallengeLength || mSecret?.Invoke() is not { } secret
                ? null
                : ProfileServer.ProofOf(secret, challenge, url);
        }

        return mDocuments.GetValueOrDefault(name);
    }

    protected override Task<HttpResponseMessage> SendAsync(
        HttpRequestMessage request,
        CancellationToken cancellationToken
    ) =>
        Task.FromResult(
            request.Method == HttpMethod.Get && Find(request.RequestUri?.AbsolutePath ?? "") is { } text
                ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(text) }
                : new HttpResponseMessage(HttpStatusCode.NotFound)
        );
}
