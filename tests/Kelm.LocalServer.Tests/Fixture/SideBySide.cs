using System.Runtime.CompilerServices;
using Kelm.Common;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The test classes of this assembly run side by side, each server of its own with its own clock, folder and ports,
/// twice as many at once as the machine has processors (xunit.runner.json): most of them wait on their servers and
/// crowds, and a long class that waited for a turn behind the others set the length of the whole run. Each test's
/// error log takes what that test's own threads log (and what nobody's do), so that one test's expected errors fail no
/// other.
/// </summary>
internal static class SideBySide
{
    /// <summary>
    /// Threads of the shared pool made at once, without the pool's wait of a second or so for each beyond its minimum:
    /// every test that runs holds one while it waits for its server, and a client's connect and a server's answers
    /// take theirs from the same pool, so that the tests that run at once would otherwise hold up each other's
    /// connects by many seconds.
    /// </summary>
    private const int PoolThreads = 256;

    [ModuleInitializer]
    internal static void TellTestsApart()
    {
        ErrorRecorder.WorkOf = () => TestContext.Current.Test?.UniqueID;
        // A profile's server starts as the game starts it, from the game's image where the build made one.
        ProfileServer.Program = ServerProcess.ImageProgram;
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, PoolThreads), Math.Max(ports, PoolThreads));
    }
}

/// <summary>
/// The classes that measure what the whole test process holds or spends, or that listen to its log beside their
/// server's: they run alone, after the others, as nothing else in the process may move those figures meanwhile.
/// </summary>
[CollectionDefinition(nameof(WholeProcess), DisableParallelization = true)]
public sealed class WholeProcess;
