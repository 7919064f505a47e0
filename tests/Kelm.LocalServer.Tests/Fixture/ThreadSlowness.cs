using Kelm.LocalServer.Tests;

namespace Kelm.Tests;

/// <summary>The slowness of a server's process of the tests' own.</summary>
internal sealed partial class ThreadSlowness
{
    public ThreadSlowness(ServerProcess server, string thread)
        : this(server.Id, thread) { }
}
