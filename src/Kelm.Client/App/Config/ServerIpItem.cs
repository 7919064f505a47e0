namespace Kelm.Game;

/// <summary>One gateway of the remote configuration. The lists are equally long: each address goes with its port.</summary>
public sealed record ServerIpItem(string? name, IReadOnlyList<string> ip, IReadOnlyList<int> port)
{
    public override string ToString() => $"{name} {string.Concat(ip.Zip(port, (address, at) => $"[{address}:{at}]"))}";
}
