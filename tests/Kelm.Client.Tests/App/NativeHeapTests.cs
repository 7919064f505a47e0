using System.Diagnostics;
using Kelm.Engine.Raylib;

namespace Kelm.Client.Tests;

public sealed class NativeHeapTests
{
    private const string ReportVariable = "KELM_TEST_HEAP_REPORT";
    private const string Tunables = "GLIBC_TUNABLES";
    private const string OtherTunable = "glibc.malloc.tcache_count=7";

    /// <summary>
    /// A program that asks for one heap from its start goes on as the same process, with its own arguments and
    /// environment, the C library's other settings kept, and the one heap's added once.
    /// </summary>
    [Fact]
    public async Task A_program_starts_again_in_its_own_place_once_with_one_heap_and_all_it_was_given()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The C library's heaps are Linux's.");
        var report = Path.Combine(Path.GetTempPath(), $"kelm-heap-{Guid.NewGuid():N}");
        string[] arguments =
        [
            "exec",
            typeof(NativeHeapTests).Assembly.Location,
            "--explicit",
            "only",
            "--filter-method",
            $"*{nameof(Started_from_the_test_reports_how)}",
        ];
        var start = new ProcessStartInfo("dotnet", arguments)
        {
            RedirectStandardOutput = true,
            Environment = { [ReportVariable] = report, [Tunables] = OtherTunable },
        };
        try
        {
            using var process = Process.Start(start)!;
            _ = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            await process
                .WaitForExitAsync(TestContext.Current.CancellationToken)
                .WaitAsync(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken);
            Assert.True(process.HasExited);
            var lines = File.ReadAllLines(report);
            // Started again, once: the first run asked and was replaced, the second found the setting and went on.
            Assert.Single(lines);
            var fields = lines[0].Split('\t');
            Assert.Equal(process.Id.ToString(), fields[0]);
            Assert.Equal($"{OtherTunable}:glibc.malloc.arena_max=1", fields[1]);
            Assert.Equal(string.Join(' ', ["dotnet", .. arguments]), fields[2]);
        }
        finally
        {
            File.Delete(report);
        }
    }

    [Fact(Explicit = true)]
    public void Started_from_the_test_reports_how()
    {
        NativeHeap.KeepOneHeapFromTheStart();
        var commandLine = File.ReadAllText("/proc/self/cmdline").TrimEnd('\0').Split('\0');
        commandLine[0] = Path.GetFileName(commandLine[0]);
        File.AppendAllLines(
            Environment.GetEnvironmentVariable(ReportVariable)!,
            [
                $"{Environment.ProcessId}\t{Environment.GetEnvironmentVariable(Tunables)}\t{string.Join(' ', commandLine)}",
            ]
        );
    }
}
