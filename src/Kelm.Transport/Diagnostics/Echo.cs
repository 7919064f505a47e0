using System.Net;

namespace Kelm.Transport;

/// <summary>Who answered an echo request, and after how many milliseconds.</summary>
/// <param name="IsTarget">False for a router at which the request ran out of hops.</param>
public readonly record struct Echo(IPAddress From, int Milliseconds, bool IsTarget);
