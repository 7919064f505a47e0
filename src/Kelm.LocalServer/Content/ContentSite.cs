using System.Net;
using System.Xml.Linq;

namespace Kelm.LocalServer;

/// <summary>
/// The documents of the content server: the remote configuration, the announcements, and the folder of the records.
/// As a message handler it answers web requests for any host at once, without a socket.
/// </summary>
public sealed class ContentSite : HttpMessageHandler
{
    /// <summary>The document that names the folder of the server's records, by its full path.</summary>
    public const string RecordsDocument = "records";

    private const string AnnouncementFolder = "announcements/";

    private readonly Dictionary<string, string> mDocuments = [];

    /// <param name="records">The folder of the records, when the server keeps them.</param>
    internal ContentSite(int gatewayPort, IReadOnlyDictionary<int, string> announcements, string? records)
    {
        if (records is not null)
        {
            mDocuments[RecordsDocument] = records;
        }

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
    public string? Find(string path) => mDocuments.GetValueOrDefault(path.TrimStart('/'));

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
