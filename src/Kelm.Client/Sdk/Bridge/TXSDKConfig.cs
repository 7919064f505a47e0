/*
 * Looks up settings in a JSON text that the native SDK supplies: Config parses the text, Section
 * picks one service's map, and Text or Flag reads a key from it. Nothing is kept between calls, so
 * each getter fetches and parses the text again.
 */
namespace Kelm.Sdk;

/// <summary>Reads the deployment's settings for outside services from the native SDK; the game holds none of its own.</summary>
public static class TXSDKConfig
{
    public static ValueMap? Config() => SdkJson.ParseMap(TXInternal.ConfigAttrs());

    public static ValueMap? Tavix() => Section("Tavix");

    public static ValueMap? Bugly() => Section("Bugly");

    public static ValueMap? RUM() => Section("RUM");

    public static ValueMap? AIHelp() => Section("AIHelp");

    public static ValueMap? Helpshift() => Section("Helpshift");

    public static ValueMap? Adjust() => Section("Adjust");

    public static ValueMap? BI() => Section("BI");

    public static ValueMap? IronSource() => Section("IronSource");

    public static string? GameId() => Text(Tavix(), "gameId");

    public static string? BuglyAppId() => Text(Bugly(), "appId");

    public static string? RUMUrl() => Text(RUM(), "url");

    public static string? AIHelpAppId() => Text(AIHelp(), "appId");

    public static string? AIHelpAppKey() => Text(AIHelp(), "appKey");

    public static string? AIHelpDomain() => Text(AIHelp(), "domain");

    public static string? HelpshiftAppId() => Text(Helpshift(), "appId");

    public static string? HelpshiftAppKey() => Text(Helpshift(), "appKey");

    public static string? HelpshiftDomain() => Text(Helpshift(), "domain");

    public static string? AdjustIAA_IS() => Text(Adjust(), "iaa_is");

    public static string? BIKey() => Text(BI(), "key");

    public static string? BIUrl() => Text(BI(), "url");

    public static string? IronSourceAppKey() => Text(IronSource(), "appKey");

    /// <summary>
    /// Debug mode is on unless the Tavix section turns it off, and it also decides which keys
    /// RUMAppId and RUMToken read.
    /// </summary>
    public static bool Debug() => Flag(Tavix(), "debug") ?? true;

    public static bool RUMUID() => Flag(RUM(), "uid") ?? false;

    /// <summary>
    /// With debug on, only appId_debug is read; if it is missing the result is null, without
    /// falling back to appId.
    /// </summary>
    public static string? RUMAppId() => Text(RUM(), Debug() ? "appId_debug" : "appId");

    public static string? RUMToken() => Text(RUM(), Debug() ? "token_debug" : "token");

    /// <summary>
    /// A section that is missing or is not a map gives null.
    /// </summary>
    private static ValueMap? Section(string name) => Config()?.GetValueOrDefault(name) as ValueMap;

    /// <summary>
    /// A missing section or key gives null, but a key that is present with a null value throws.
    /// </summary>
    private static string? Text(ValueMap? section, string key) =>
        section is not null && section.TryGetValue(key, out var value)
            ? value?.ToString() ?? throw new FormatException($"The setting {key} is null.")
            : null;

    /// <summary>
    /// Parsing ignores case but throws on a text such as "1"; null leaves the default to the
    /// caller.
    /// </summary>
    private static bool? Flag(ValueMap? section, string key) =>
        Text(section, key) is { } text ? bool.Parse(text) : null;
}
