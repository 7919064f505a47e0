using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Runs one explicit test of this assembly in a process of its own, told what to do through an environment variable,
/// so that a crowd's own work does not hold up the client that a measurement times.
/// </summary>
internal static class TestProcess
{
    /// <param name="ownSession">
    /// Whether it runs in a session of its own, as another program on the machine would: where the system shares the
    /// processor among sessions, its work then takes none of the test's share, nor the test's of its.
    /// </param>
    public static Process Start(
        string method,
        string variable,
        string value,
        bool takesInput = false,
        bool ownSession = false
    )
    {
        string[] command =
        [
            "dotnet",
            "exec",
            typeof(TestProcess).Assembly.Location,
            "--explicit",
            "only",
            "--filter-method",
            $"*{method}",
        ];
        var process = Process.Start(
            new ProcessStartInfo(ownSession ? "setsid" : command[0], ownSession ? command : command[1..])
            {
                Environment = { [variable] = value },
                RedirectStandardInput = takesInput,
                RedirectStandardOutput = true,
            }
        );
        Assert.NotNull(process);
        return process;
    }
}
