using System.Runtime;

namespace Kelm.Foundation.Tests;

public sealed class CompiledAheadTests : IDisposable
{
    private const string ListName = "start.jit";

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-jit-").FullName;

    private string ListPath => Path.Combine(mFolder, ListName);

    public void Dispose() => Directory.Delete(mFolder, recursive: true);

    // The runtime's list is one a process: this is the only test that starts it.
    [Fact]
    public void A_list_ended_with_the_start_is_on_the_disk_at_once_and_takes_in_nothing_compiled_after()
    {
        CompiledAhead.Start(mFolder, ListName);
        Assert.Equal(0, FirstCall<DuringTheStart>());

        CompiledAhead.End();
        // No process end is waited for: one killed from here on leaves the list as it is.
        var ended = File.ReadAllBytes(ListPath);
        Assert.NotEmpty(ended);

        // Code that a battle or another screen first needs, later in the same run.
        Assert.Equal(0, FirstCall<AfterTheStart>());
        Assert.Equal(0, FirstCall<LaterStill>());
        // A list still taking them in would be written again here, with them.
        ProfileOptimization.StartProfile(null);
        Assert.Equal(ended, File.ReadAllBytes(ListPath));
    }

    // Each instantiation over a type of its own is compiled at its first call.
    private static int FirstCall<T>()
        where T : struct => default(T).GetHashCode() - default(T).GetHashCode();

    private struct DuringTheStart;

    private struct AfterTheStart;

    private struct LaterStill;
}
