namespace Kelm.Game;

/// <summary>The gateways, and whether players may enter.</summary>
public sealed record ServerConfig(bool Enable, IReadOnlyList<ServerIpItem> IpConfig);
