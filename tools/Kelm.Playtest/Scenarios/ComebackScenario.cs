using System.Diagnostics;
using System.Globalization;
using Kelm.LocalServer;

namespace Kelm.Playtest;

/// <summary>
/// The game, as a player starts it, is killed in mid-battle; started again on its profile, whose secret was removed
/// meanwhile, it finds that profile's server still running, rejoins the battle and plays it to its one settlement.
/// Closed in the lobby, it takes the server with it. A server killed under a game in the lobby is seen to end, and the
/// game says at once that the connection is lost; the next start replaces that server and finds the records as they
/// were.
/// </summary>
internal sealed class ComebackScenario : Scenario
{
    /// <summary>How many times as fast the server's clock runs: a whole battle takes under a minute.</summary>
    internal const int Speed = 6;

    private const double Patience = DuelScenario.Patience;

    public override bool RunsWithTests => false;

    // Only to pace the waits in real time: the host plays nothing itself.
    protected override PlayOptions Configure(PlayOptions options) =>
        options with
        {
            UdpServerClock = TimeProvider.System,
            IsOffline = true,
        };

    protected override void Play(GameDriver game)
    {
        var profile = Path.Combine(game.Profile, "player");
        try
        {
            Play(game, profile);
        }
        finally
        {
            // A failure may leave a battle open, which would keep the server a while.
            if (ProfileServer.ProcessIdOf(profile) is { } left)
            {
                Process.GetProcessById(left).Kill();
            }
        }
    }

    private static void Play(GameDriver game, string profile)
    {
        Process server;
        using (var first = StartGuest(game, profile, new ComebackGuestScenario()))
        {
            first.WaitForLine(game, ComebackGuestScenario.Fighting, Patience);
            server = ServerOf(game, profile);
            // At the game's own pace while the new process starts, signs in, loads and catches up, as long as a busy
            // machine takes: at speed, the rest of the battle would pass in less time than that.
            SetPace(profile, 1);
            first.Kill();
        }
        game.Wait(1);
        game.Expect(!server.HasExited, "the server to outlive the game");
        // The secret gone while its server runs: the next game makes it anew, and the server takes it up at once.
        File.Delete(Path.Combine(profile, ProfileServer.FolderName, ProfileServer.SecretFileName));

        var sinceStart = Stopwatch.StartNew();
        using (var second = StartGuest(game, profile, new ComebackGuestScenario()))
        {
            second.WaitForLine(game, ComebackGuestScenario.Rejoined, Patience);
            SetPace(profile, null);
            // From the game's start to its battle drawn and playing again, which a player would have within 5 s. Told,
            // not asserted: on a machine that others load it takes seconds more.
            game.Report("back in the battle after the game's start, s", sinceStart.Elapsed.TotalSeconds);
            game.Expect(ServerOf(game, profile).Id == server.Id, "the game to come back to the server of its battle");
            game.ExpectEqual(
                "1",
                second.WaitForLine(game, ComebackGuestScenario.InLobby, DuelScenario.LongestBattle),
                "the battles played after the rejoin"
            );
            second.ExpectSuccess(game, Patience);
        }
        ExpectStopped(game, server, profile, "the game closed in the lobby");

        using (var third = StartGuest(game, profile, new ServerLossGuestScenario()))
        {
            third.WaitForLine(game, ServerLossGuestScenario.Ready, Patience);
            server = ServerOf(game, profile);
            server.Kill();
            third.WaitForLine(game, ServerLossGuestScenario.Offered, ServerLossGuestScenario.Patience);
            third.ExpectSuccess(game, Patience);
        }
        game.Expect(File.Exists(AddressFile(profile)), "the killed server to leave its address");

        using (var fourth = StartGuest(game, profile, new ComebackGuestScenario()))
        {
            game.ExpectEqual(
                "1",
                fourth.WaitForLine(game, ComebackGuestScenario.InLobby, Patience),
                "the battles played, on a new server"
            );
            server = ServerOf(game, profile);
            fourth.ExpectSuccess(game, Patience);
        }
        ExpectStopped(game, server, profile, "the game closed in the lobby again");
    }

    private static GuestProcess StartGuest(GameDriver game, string profile, Scenario scenario) =>
        new(game, scenario, profile, isOnHostServer: false);

    private static Process ServerOf(GameDriver game, string profile)
    {
        var id = ProfileServer.ProcessIdOf(profile);
        game.Expect(id is not null, "the profile's server to run");
        return Process.GetProcessById(id ?? 0);
    }

    private static void ExpectStopped(GameDriver game, Process server, string profile, string after)
    {
        var idle = ProfileServer.IdleTime.TotalSeconds / Speed;
        game.WaitUntil(() => server.HasExited, $"the server to stop once {after}", idle);
        game.Expect(ProfileServer.ProcessIdOf(profile) is null && !File.Exists(AddressFile(profile)), "no server left");
    }

    /// <summary>Has the profile's server go at this pace, or at its own speed again.</summary>
    private static void SetPace(string profile, int? pace)
    {
        var path = Path.Combine(profile, ProfileServer.FolderName, ProfileServer.PaceFileName);
        if (pace is { } speed)
        {
            File.WriteAllText(path, speed.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            File.Delete(path);
        }
    }

    private static string AddressFile(string profile) =>
        Path.Combine(profile, ProfileServer.FolderName, ProfileServer.AddressFileName);
}
