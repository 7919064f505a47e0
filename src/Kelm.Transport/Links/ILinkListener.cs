using System.Diagnostics.CodeAnalysis;

namespace Kelm.Transport;

/// <summary>Hands out the links that clients open to one port.</summary>
public interface ILinkListener : IDisposable
{
    int Port { get; }

    bool TryAccept([NotNullWhen(true)] out ILink? link);
}
