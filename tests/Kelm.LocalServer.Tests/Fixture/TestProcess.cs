using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// Runs one explicit test of this assembly in a process of its own, told what to do through an environment variable,
/// so that a crowd's own work does not hold up the client that a measurement times.
/// </summary>
internal static class TestProcess
{
    public static Process Start(string method, string variable, string value, bool takesInput = false)
    {
        var process = Process.Start(
            new ProcessStartInfo(
                "dotnet",
                ["exec", typeof(TestProcess).Assembly.Location, "--explicit", "only", "--filter-method", $"*{method}"]
            )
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
