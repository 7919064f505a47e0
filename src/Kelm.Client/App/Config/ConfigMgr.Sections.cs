using System.Xml;
using System.Xml.Linq;

namespace Kelm.Game;

public sealed partial class ConfigMgr
{
    private const int Kilo = 1024;
    private const int MaxPort = 65535;

    // The format goes three levels deep. Building the tree of a document nested 100,000 deep took 23 s.
    private const int MaxDepth = 16;

    /// <summary>
    /// Takes over the sections of a configuration; false when the document is damaged: it cannot be read, has no
    /// section that the game knows, or lists gateways of which none can be used.
    /// </summary>
    public bool InitFromString(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            SLogger.Error("file config content is null.");
            return false;
        }
        // The document comes from outside and may be of any size: the log names it by its length and digest.
        var summary = $"{content.Length} characters, MD5 {Utils.GetTextMD5(content)}";
        SLogger.InfoFormat("config: {0}", summary);
        if (Parse(content) is not { HasElements: true } root)
        {
            SLogger.ErrorFormat("no valid node found. {0}", summary);
            return false;
        }

        var outcomes = root.Elements().Select(LoadSection).ToList();
        if (!outcomes.Contains(Section.Read))
        {
            SLogger.ErrorFormat("no valid node found. {0}", summary);
        }

        return outcomes.Contains(Section.Read) && !outcomes.Contains(Section.Damaged);
    }

    private static XElement? Parse(string content)
    {
        try
        {
            // The reader's default settings refuse a document type, and with it entity expansion.
            using (var scan = XmlReader.Create(new StringReader(content)))
            {
                while (scan.Read())
                {
                    if (scan.Depth > MaxDepth)
                    {
                        SLogger.ErrorFormat("config nested deeper than {0} levels", MaxDepth);
                        return null;
                    }
                }
            }

            using var reader = XmlReader.Create(new StringReader(content));
            return XElement.Load(reader);
        }
        catch (XmlException error)
        {
            SLogger.Error(error.Message);
            return null;
        }
    }

    private Section LoadSection(XElement section)
    {
        switch (section.Name.LocalName)
        {
            case "Server":
                var entries = section.Elements().ToList();
                List<ServerIpItem> gateways = [.. entries.Select(ReadGateway).OfType<ServerIpItem>()];
                mServerConfig = new(Flag(section, "enable") ?? false, gateways);
                // Without a gateway to use, the login would try nothing and say nothing.
                return entries.Count > 0 && gateways.Count == 0 ? Section.Damaged : Section.Read;
            case "Update":
                mEnableUpdate = Flag(section, "enable") ?? mEnableUpdate;
                mLatestVersion = Value(section, "latest_version");
                mUpdateListRelativeUrl = Value(section, "url");
                if (Number(section, "mobile_data_tip_limit") is { } limit)
                {
                    MobileDataTipLimit = limit > 0 ? (int)Math.Min((long)limit * Kilo, int.MaxValue) : limit;
                }

                break;
            case "Announcement":
                LoadAnnouncementConfig(section);
                break;
            case "TextShield":
                EnableTextShield = Flag(section, "enable") ?? EnableTextShield;
                TextShieldUseAsync = Flag(section, "use_async") ?? TextShieldUseAsync;
                break;
            case "FrameRate":
                DefaultHighRate = Flag(section, "is_default_high") ?? DefaultHighRate;
                HighRate = Number(section, "high_rate") ?? HighRate;
                NormalRate = Number(section, "normal_rate") ?? NormalRate;
                break;
            case "UdpServer":
                UdpServerIp = Value(section, "ip");
                UdpServerPort = Number(section, "port") ?? UdpServerPort;
                break;
            case "ConnClient":
                EnableConnClientLog = Flag(section, "enable_connclient_log") ?? false;
                AndroidEnableIPv6 = Flag(section, "ipv6_android_enable") ?? false;
                IosEnableIPv6 = Flag(section, "ipv6_ios_enable") ?? false;
                break;
            case "FightCheckNumber":
                FightCheckNumUseSvnVersion = Flag(section, "use_svn_version") ?? false;
                break;
            default:
                return Section.Unknown;
        }

        return Section.Read;
    }

    private static ServerIpItem? ReadGateway(XElement entry)
    {
        if (Value(entry, "ip")?.Split(';') is not { } ips || Value(entry, "port")?.Split(';') is not { } ports)
        {
            SLogger.Error("ip or port is empty.");
            return null;
        }
        var (usedIps, usedPorts) = (Array.FindAll(ips, ip => ip != ""), Array.FindAll(ports, port => port != ""));
        if (ips.Length != ports.Length || usedIps.Length != usedPorts.Length)
        {
            SLogger.Error("ip/port count not match");
            return null;
        }
        var numbers = Array.ConvertAll(usedPorts, ReadPort);
        return Array.TrueForAll(numbers, port => port > 0) ? new(Value(entry, "name"), usedIps, numbers) : null;
    }

    /// <summary>0 for a piece that is not a port, which refuses its gateway: no connection could be made to it.</summary>
    private static int ReadPort(string text)
    {
        if (int.TryParse(text, out var port) && port is > 0 and <= MaxPort)
        {
            return port;
        }

        SLogger.ErrorFormat("error port format:{0}", text);
        return 0;
    }

    private void LoadAnnouncementConfig(XElement section)
    {
        mAnnouncements.Clear();
        mAnnouncementUrlBase = Value(section, "base_url");
        foreach (var entry in section.Elements())
        {
            var lanId = Number(entry, "lan_id") ?? 0;
            if (lanId == 0)
            {
                SLogger.ErrorFormat("invalid format of lan_id : {0}", Value(entry, "lan_id"));
            }
            else if (!mAnnouncements.TryAdd(lanId, Value(entry, "url")))
            {
                SLogger.ErrorFormat("repeated lan_id : {0}", lanId);
            }
        }
    }

    private static string? Value(XElement element, string attribute) => element.Attribute(attribute)?.Value;

    private enum Section
    {
        Unknown,
        Read,
        Damaged,
    }

    /// <summary>Null when the attribute is missing or empty, false when it does not parse.</summary>
    private static bool? Flag(XElement element, string attribute) =>
        Value(element, attribute) is { Length: > 0 } text ? bool.TryParse(text, out var flag) && flag : null;

    /// <summary>Null when the attribute is missing or empty, 0 when it does not parse.</summary>
    private static int? Number(XElement element, string attribute) =>
        Value(element, attribute) is { Length: > 0 } text ? (int.TryParse(text, out var number) ? number : 0) : null;
}
