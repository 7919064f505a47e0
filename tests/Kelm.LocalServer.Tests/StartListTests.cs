using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The list of what the server compiled at run time, which its next start compiles ahead: a server in a process of its
/// own, since the list is the runtime's, one a process, and written to the records' folder.
/// </summary>
public sealed class StartListTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void The_list_is_written_at_the_first_sign_in_and_takes_in_nothing_that_the_players_do_after()
    {
        using var server = ServerProcess.InNewFolder("kelm-start-list-");
        var list = Path.Combine(server.Folder, Program.CompiledAheadList);
        byte[] ended;
        using (var rig = Rig.Of(server, server.Start()))
        {
            using var ada = rig.SignIn("Ada");
            // No end of the process is waited for: a server killed from here on leaves the list as it is.
            ended = AwaitWritten(list);

            // What only the players' later requests need: a second account, a search and its withdrawal.
            using var bo = rig.SignIn("Bo");
            bo.Do(new EditSignatureReq { Signature = "Later" });
            ada.Do(Rig.Queue);
            // On a busy machine the robots' wait can pass before the withdrawal comes, and the match is made.
            Assert.Contains(ada.Ask(new CancelMatchReq()), new[] { RetOk, RetMatchNotInMatchPool });
        }
        Assert.Equal(0, server.Stop(Patience).ExitCode);

        Assert.Equal(ended, File.ReadAllBytes(list));
    }

    /// <summary>The list once it is on the disk whole: written, and the same a moment later.</summary>
    private static byte[] AwaitWritten(string path)
    {
        var since = Stopwatch.GetTimestamp();
        byte[] seen = [];
        while (Stopwatch.GetElapsedTime(since) < Patience)
        {
            var now = File.ReadAllBytes(path);
            if (now.Length > 0 && now.AsSpan().SequenceEqual(seen))
            {
                return now;
            }

            seen = now;
            Thread.Sleep(100);
        }

        Assert.Fail($"The list was {seen.Length} bytes {Patience.TotalSeconds:0} s after the first sign-in.");
        return seen;
    }
}
