/*
 * Tries a local game server through its content port over HTTP and its game ports over UDP, and
 * tries sign-ups on a disk that refuses them on the rig's own clock. Tests with a real host share
 * one path: a ServerHost is built from Options, its config.xml gives the gateway's port, and a Rig
 * on that port signs players in, queues them and opens their battle lines. The nested classes
 * inherit the options, the referee and the helpers at the end. Matches are settled by the Outcome
 * that a test sets on the referee's course. Rigs and hosts must be disposed before a data folder
 * is unmounted or deleted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// The server as a host of its ports, in the test's process. Each group of cases is a class of its own, so that they run
/// side by side.
/// </summary>
public abstract class HostTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the courses held here come from one test's
    /// server and Courses.Single() finds its one match.
    /// </summary>
    private readonly ScriptedReferee mReferee = new();

    /// <summary>
    /// Built anew at each read, but with the same referee in it, so a test can change a copy by
    /// "with" and still steer the match through mReferee.
    /// </summary>
    private ServerOptions Options =>
        new()
        {
            SkipTutorial = true,
            Content = SmallGame.Content,
            Referee = mReferee,
        };

    /// <summary>A match found over the content port and played, and the tokens that sign its players in.</summary>
    public sealed class Matches : HostTests
    {
        /// <summary>
        /// Goes the whole way of a client: address, config, sign-in, battle, return to the battle,
        /// settlement. The same account signs in twice, so what the second session sees must have
        /// been kept by the server and not by the first connection.
        /// </summary>
        [Fact]
        public async Task A_client_finds_the_server_over_http_and_plays_a_match_over_udp()
        {
            var cancel = TestContext.Current.CancellationToken;
            using var host = new ServerHost(Options, SmallGame.CreateTables());
            // Without a proxy, as one set up on the machine would otherwise be asked for the
            // loopback address.
            using var http = new HttpClient(new HttpClientHandler { UseProxy = false })
            {
                BaseAddress = new Uri(host.ContentUrl),
            };
            var config = XElement.Parse(await http.GetStringAsync("config.xml", cancel));
            // Looks through the whole document for the attribute. Single throws if the name is
            // missing or stands twice, so the config must keep these names unique.
            string Setting(string name) => config.Descendants().Attributes(name).Single().Value;
            // The two parts are joined as they stand, so a slash missing or doubled between them
            // shows up here.
            Assert.Equal("Hello", await http.GetStringAsync(Setting("base_url") + Setting("url"), cancel));
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("other", cancel)).StatusCode);

            // The port comes from the config just read and not from the host object, which proves
            // that the config alone leads a client to the gateway.
            using var rig = Rig.InProcess(int.Parse(Setting("port")));
            var game = rig.SignIn("Ada");
            // Made before the match and by the first session; the level is read at the end from
            // the second session's record.
            game.Do(new UpgradeSkillCardReq { SkillCardId = 11 });
            game.Do(Rig.Queue);
            var first = rig.Fight(game)[0];
            // More than ten frames may have come by the time the condition is looked at, hence the
            // Take(10) below, which also shows that numbering starts at 1 with no gap.
            rig.RunUntil(() => first.All<BattleFrameNtf>().Count >= 10);
            Assert.Equal(Enumerable.Range(1, 10), first.All<BattleFrameNtf>().Take(10).Select(frame => frame.Frame));

            // A second sign-in to the same account while the first battle line is still open. The
            // seat that it takes is in a battle already under way, so the state is Fight and not
            // Loading.
            game = rig.SignIn("Ada");
            var second = rig.TakeSeat(game);
            Assert.Equal((int)BattleServerState.BattleStateFight, second.Last<BattleStateNtf>().BattleState);
            second.Do(new GetHistoryFrameReq { StartFrame = 1, Count = 10 });
            // Protobuf messages compare by value, so this holds the history to the very contents
            // of the frames sent live, not just to their numbers.
            Assert.Equal(first.All<BattleFrameNtf>().Take(10), second.Last<GetHistoryFrameRsp>().BattleFrameNtfArray);

            // Read while the match is still open, to be held against the winning side that the
            // battle announces.
            var side = game.Side();
            second.Do(game.Report(win: true));
            // The player's report does not end the match; the outcome given to the referee's
            // course does. Without this line the wait for BattleReportNtf below would run out.
            mReferee.Courses.Single().Outcome = game.Report(win: true).BattleStatistics;
            Assert.Equal(side, second.Await<BattleReportNtf>().BattleStatistics.WinTeamFlag);
            Assert.Equal(30, game.Await<BattleSettleNtf>().RankSettlement.AwardRankExp);
            Assert.Equal(2, game.Record.HeroSystemInfo.SkillCardInfoMap[11].Level);
            // The line that lost its seat to the second one must be ended by the server itself,
            // which the reason tells apart from a loss of the connection.
            rig.RunUntil(() => first.Ended == DisconnectReason.ServerClose);
        }

        /// <summary>
        /// One player queues alone, so robots fill the other five seats. The battle is then reached
        /// by the address in the match's own notice, not by one that the rig works out.
        /// </summary>
        [Fact]
        public async Task A_match_says_how_it_was_made_and_its_fast_address_leads_over_udp_to_the_seat()
        {
            using var host = new ServerHost(Options, SmallGame.CreateTables());
            using var rig = Rig.InProcess(await GatewayPort(host));
            var ada = rig.SignIn("Ada");
            ada.Do(Rig.Queue);

            var match = ada.Await<MakeMatchNtf>().MatchInfo;
            // Assert.Single also returns the element, so a second address would fail the test
            // here.
            var fast = Assert.Single(match.FastAddr);
            var battle = new Line(rig, fast.Port, fast.Ip);
            battle.Do(ada.Admission());

            // The pattern bounds the wait as well as the wording: "3.2 s" fits, while "0.9 s" and
            // "10.0 s" do not, so robots must come after at least one second and before ten.
            Assert.Matches(
                @"^1 of 6 seats by players \(1 v 0\) after [1-9]\.\d s in the queue, 5 by robots; level \d+$",
                match.MatchingProcess
            );
            // Admission alone brings the battle's state, and a seat just taken in a new battle
            // finds it loading.
            Assert.Equal((int)BattleServerState.BattleStateLoading, battle.Last<BattleStateNtf>().BattleState);
        }

        /// <summary>
        /// Run once with all the idle logins on one account and once with an account for each, as
        /// both ways of filling the places must give way alike.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Logins_that_name_no_role_give_way_to_newcomers_and_players_keep_their_place(bool oneAccount)
        {
            const int Full = ServerRules.Places;
            const int Newcomers = 20;
            // A rule of the places, not of the sockets: a full port on the server's own clock.
            using var rig = new Rig();
            var ada = rig.SignIn("Ada");
            // Starts at 1 because Ada holds one place already: with the Full - 1 logins made here,
            // every place is taken. RetNoRole is the answer to a login whose account has no role
            // yet.
            for (var i = 1; i < Full; i++)
            {
                Assert.Equal(RetNoRole, rig.Login(oneAccount ? "idle" : $"idle{i}").Result);
            }

            // Time has to pass before the newcomers come, on the rig's clock and so without a real
            // wait.
            rig.Skip(6);
            for (var i = 0; i < Newcomers; i++)
            {
                // The request after the sign-in shows that the newcomer is served and not merely
                // let in.
                rig.SignIn($"new{i}").Do(new SetFightHeroReq { HeroId = 2 });
            }

            // Ada has been silent since before the places filled. Her request must still be
            // answered on the same connection, so room was made from the logins without a role and
            // not from her.
            ada.Do(new SetFightHeroReq { HeroId = 2 });
            Assert.Null(ada.Ended);
        }

        /// <summary>
        /// Follows a chain of tokens: the gateway's, the one that replaces it at login, and the one
        /// that replaces that. Each is good for one login.
        /// </summary>
        [Fact]
        public async Task A_game_token_is_spent_by_its_login_and_the_one_sent_in_its_place_by_the_next()
        {
            using var host = new ServerHost(Options, SmallGame.CreateTables());
            using var rig = Rig.InProcess(await GatewayPort(host));
            var (_, way) = rig.AskGateway("Ada");
            LoginReq Login(string token) => new() { GsToken = token, FightCheckNum = Rig.Build };

            var first = new Line(rig, way.ConnSvrPort);
            // The login is answered with RetNoRole, yet it spends the token and a new one is sent;
            // a spent token does not depend on the account having a role.
            Assert.Equal(RetNoRole, first.Ask(Login(way.GsToken)));
            var renewed = first.Await<UpdateGsTokenNtf>().GsToken;
            var second = new Line(rig, way.ConnSvrPort);
            // The refusal leaves this connection usable: the same line logs in below with the
            // renewed token.
            Assert.Equal(RetGsTokenError, second.Ask(Login(way.GsToken)));
            // Gives the account its role, which is why the next login answers RetOk where the
            // first answered RetNoRole.
            first.Do(new CreateRoleReq { Nickname = "Ada" });

            Assert.Equal(RetOk, second.Ask(Login(renewed)));
            var renewedAgain = second.Await<UpdateGsTokenNtf>().GsToken;
            Assert.Equal(RetGsTokenError, new Line(rig, way.ConnSvrPort).Ask(Login(renewed)));
            // Waited for before the last login, so that the first session's end has surely
            // happened when the newest token is tried.
            rig.RunUntil(() => first.Ended == DisconnectReason.ServerClose);

            // The end of the session that it took over takes back nothing of the one that goes on.
            Assert.Equal(RetOk, new Line(rig, way.ConnSvrPort).Ask(Login(renewedAgain)));
        }

        /// <summary>
        /// Three ways for a session to end. In each the renewed token has not been used, so its
        /// refusal at the end can only come from the session's end and not from its having been
        /// spent.
        /// </summary>
        [Theory]
        [InlineData("logout")]
        [InlineData("close")]
        [InlineData("failed login")]
        public async Task A_game_token_dies_with_the_session_that_it_was_sent_to(string end)
        {
            using var host = new ServerHost(Options, SmallGame.CreateTables());
            using var rig = Rig.InProcess(await GatewayPort(host));
            var (_, way) = rig.AskGateway("Ada");
            var ada = new Line(rig, way.ConnSvrPort);
            Assert.Equal(RetNoRole, ada.Ask(new LoginReq { GsToken = way.GsToken, FightCheckNum = Rig.Build }));
            var renewed = ada.Await<UpdateGsTokenNtf>().GsToken;
            ada.Do(new CreateRoleReq { Nickname = "Ada" });

            if (end == "logout")
            {
                // No answer comes to a logout, so the next request shows that it was taken.
                ada.Send(Envelope.Encode(new LogoutReq(), sequence: 1));
                // Another request on the same line is refused as coming without a session, which
                // also makes sure that the logout was dealt with before the token is tried.
                Assert.Equal(RetGsTokenError, ada.Ask(new SetFightHeroReq { HeroId = 2 }));
            }
            else if (end == "failed login")
            {
                // A wrong token on a line that is already signed in costs that line its session
                // too, as the next request shows. Compare the test above, where the refused line
                // had no session to lose.
                Assert.Equal(RetGsTokenError, ada.Ask(new LoginReq { GsToken = "guess", FightCheckNum = Rig.Build }));
                Assert.Equal(RetGsTokenError, ada.Ask(new SetFightHeroReq { HeroId = 2 }));
            }
            else
            {
                // Dropping the line brings no answer to wait for, so the rig is run for a second
                // to let the server see the close.
                ada.Dispose();
                var closed = rig.Time.GetTimestamp();
                rig.RunUntil(() => rig.Time.GetElapsedTime(closed) > TimeSpan.FromSeconds(1));
            }

            var game = new Line(rig, way.ConnSvrPort);
            Assert.Equal(RetGsTokenError, game.Ask(new LoginReq { GsToken = renewed, FightCheckNum = Rig.Build }));
        }
    }

    /// <summary>The battles' thread of a server on which no battle is open.</summary>
    public sealed class IdleBattles : HostTests
    {
        /// <summary>
        /// Measures the thread from both sides: how seldom it looks at the battle port while
        /// nothing is open, and how soon it answers once a battle is.
        /// </summary>
        [Fact]
        public async Task Its_thread_waits_for_a_battle_to_open_and_then_lets_the_players_in_at_once()
        {
            // Passed to the host in place of its own network, so that the calls to the battle
            // port's listener can be counted without a change to how they work.
            var network = new WatchedNetwork();
            // An idle wait far longer than the test: were the thread not woken as the battle opens, its players would
            // wait for that.
            using var host = new ServerHost(Options, SmallGame.CreateTables(), network: network)
            {
                IdleBattlesInterval = TimeSpan.FromMinutes(1),
            };
            using var rig = Rig.InProcess(await GatewayPort(host));
            var ada = rig.SignIn("Ada");

            // Stepped every few milliseconds, it would look at the battle port hundreds of times a second.
            var looks = network.Looks(host.BattlePort);
            // A real sleep, as the host runs on real time. One look is allowed because the
            // thread's one-minute wait may happen to end within this second.
            Thread.Sleep(TimeSpan.FromSeconds(1));
            Assert.InRange(network.Looks(host.BattlePort) - looks, 0, 1);

            ada.Do(Rig.Queue);
            var fast = Assert.Single(ada.Await<MakeMatchNtf>().MatchInfo.FastAddr);
            // Started only once the match has been made, so the wait in the queue is not counted.
            // Ten seconds leaves room for a slow machine and is still far below the idle minute.
            var watch = Stopwatch.StartNew();
            var battle = new Line(rig, fast.Port, fast.Ip);
            battle.Do(ada.Admission());
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"let in after {watch.Elapsed.TotalSeconds:F1} s");
        }

        /// <summary>The loopback's UDP, counting how often each port is looked at for links that come to it.</summary>
        private sealed class WatchedNetwork : INetwork
        {
            private readonly UdpNetwork mNetwork = new();
            /// <summary>
            /// Filled by whichever thread opens a port and read by the test's, hence a concurrent
            /// collection.
            /// </summary>
            private readonly ConcurrentBag<WatchedListener> mListeners = [];

            /// <summary>
            /// Single throws for a port that was not opened through this network or was opened
            /// twice, so a wrong port cannot pass as one with no looks.
            /// </summary>
            public int Looks(int port) => mListeners.Single(listener => listener.Port == port).Looks;

            public ILink Connect(string host, int port, int maxPacketLength) =>
                mNetwork.Connect(host, port, maxPacketLength);

            public ILinkListener Listen(int port, int maxPacketLength)
            {
                var listener = new WatchedListener(mNetwork.Listen(port, maxPacketLength));
                mListeners.Add(listener);
                return listener;
            }
        }

        private sealed class WatchedListener(ILinkListener listener) : ILinkListener
        {
            /// <summary>
            /// Raised on the server's thread and read on the test's, so it is touched only through
            /// Interlocked and Volatile.
            /// </summary>
            private int mLooks;

            public int Port => listener.Port;

            public int Looks => Volatile.Read(ref mLooks);

            public bool TryAccept([NotNullWhen(true)] out ILink? link)
            {
                // Counted before the call is passed on, so a look that finds no link counts as
                // well; those are the ones an idle thread would make.
                Interlocked.Increment(ref mLooks);
                return listener.TryAccept(out link);
            }

            public void Dispose() => listener.Dispose();
        }
    }

    /// <summary>Reports that come over the battle port.</summary>
    public sealed class Reports : HostTests
    {
        /// <summary>
        /// Both players send the same claim of a win. Nothing may come of it until the referee's
        /// course has its outcome, and the record kept afterwards must be small although the
        /// reports were padded.
        /// </summary>
        [Fact]
        public async Task Over_udp_reports_settle_nothing_and_only_what_the_battle_knows_is_kept()
        {
            var clock = new HeldClock();
            using var host = new ServerHost(Options, SmallGame.CreateTables(), clock);
            using var rig = Rig.InProcess(await GatewayPort(host));
            var (ada, bo) = (rig.SignIn("Ada"), rig.SignIn("Bo"));
            // The robots' wait runs on the server's clock, held still until both have asked: on a busy machine the
            // second search, sent at once, came more than the wait after the first, and each was seated with robots.
            clock.Hold();
            ada.Do(Rig.Queue);
            bo.Do(Rig.Queue);
            clock.Release();
            var battles = rig.Fight(ada, bo);
            var report = ada.Report(win: true).Padded();

            battles[0].Do(report);
            battles[1].Do(report);
            var reported = rig.Time.GetTimestamp();
            // Six seconds with both reports in, long enough to show that even two seats in
            // agreement do not settle the match.
            rig.RunUntil(() => rig.Time.GetElapsedTime(reported) > TimeSpan.FromSeconds(6));
            Assert.Empty(battles[1].All<BattleReportNtf>());
            // Now the outcome comes from the referee's side, and the announcement and both
            // settlements follow.
            mReferee.Courses.Single().Outcome = report.BattleStatistics;
            battles[1].Await<BattleReportNtf>();

            ada.Await<BattleSettleNtf>();
            bo.Await<BattleSettleNtf>();
            // Ada's win and Bo's battle each count once, although both seats had reported before
            // the referee did.
            Assert.Equal(
                (1, 1),
                (ada.Record.FightDataInfo.BattleInfo.WinTotalCount, bo.Record.FightDataInfo.BattleInfo.TotalCount)
            );
            // A fresh sign-in reads the record as the server kept it. Single shows one entry for
            // the match, and the bound of 2048 bytes shows that the padding was left out.
            var kept = rig.SignIn("Bo").Record.FightRecordInfo.RecordMap.Values.Single();
            Assert.InRange(kept.CalculateSize(), 0, 2048);
        }
    }

    /// <summary>Sign-ups that the disk refuses.</summary>
    public sealed class SignUps : HostTests
    {
        /// <summary>
        /// Refuses writes by the folder's rights or flag; the test after this one does so by a lack
        /// of room.
        /// </summary>
        [Fact]
        public void Sign_ups_on_a_data_folder_that_cannot_be_written_spend_no_uid_and_are_told_once()
        {
            const int SignUps = 100;
            var folder = Directory.CreateTempSubdirectory("kelm-server-").FullName;
            try
            {
                // The disk is what is tried, not the sockets: the server's own clock, on a folder of its own.
                using var rig = new Rig(folder: folder);
                // The uid to count from. Were refused sign-ups to spend uids, Bo would come a
                // hundred later: after Ada's 5, for example, he would get 106 and not 6.
                var first = rig.SignIn("Ada").Uid();

                SetWritable(folder, false);
                for (var i = 0; i < SignUps; i++)
                {
                    // A name of its own each time, so that every attempt is a new account that
                    // needs a record written.
                    Assert.Equal(RetAccountNotSaved, rig.AskGateway($"newcomer {i}").Result);
                }
                SetWritable(folder, true);

                Assert.Equal(first + 1, rig.SignIn("Bo").Uid());
                // A hundred refusals, but one error expected from them. It must be set before the
                // rig is disposed at the end of this block.
                rig.ExpectedErrors = 1;
            }
            finally
            {
                // Also reached when an assertion fails with the folder still locked, in which
                // state it could not be deleted. Doing it a second time changes nothing.
                SetWritable(folder, true);
                Directory.Delete(folder, recursive: true);
            }
        }

        /// <summary>
        /// Mounts a filesystem of 1 MB and fills it, so that the disk refuses by its size while the
        /// folder's rights still allow writing.
        /// </summary>
        [Fact]
        public void Sign_ups_on_a_full_disk_spend_no_uid_and_are_told_once()
        {
            const int SignUps = 100;
            var folder = Directory.CreateTempSubdirectory("kelm-server-").FullName;
            // The order matters: the mount is tried only by root on Linux, and a mount that fails
            // leads to the same skip.
            if (
                !Environment.IsPrivilegedProcess
                || !OperatingSystem.IsLinux()
                || Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder) != 0
            )
            {
                // Not recursive, as nothing has been put in the folder yet. It goes first because
                // Assert.Skip throws and the cleanup below is not reached from here.
                Directory.Delete(folder);
                Assert.Skip("A disk of its own to fill needs a mount.");
            }

            try
            {
                // The disk is what is tried, not the sockets: the server's own clock, on a folder of its own.
                using var rig = new Rig(folder: folder);
                var first = rig.SignIn("Ada").Uid();

                // An empty file can still be made on a full disk; a record cannot.
                var fill = Path.Combine(folder, "fill");
                // The loop has no other end than the IOException of the full disk. With 64 KB a
                // write and 1 MB in all, that comes after sixteen writes at most.
                try
                {
                    using var stream = File.OpenWrite(fill);
                    while (true)
                    {
                        stream.Write(new byte[64 * 1024]);
                        stream.Flush(flushToDisk: true);
                    }
                }
                catch (IOException) { }

                for (var i = 0; i < SignUps; i++)
                {
                    Assert.Equal(RetAccountNotSaved, rig.AskGateway($"newcomer {i}").Result);
                }
                // Gives the room back, so that the next sign-up can be saved and shows which uid
                // is next.
                File.Delete(fill);

                Assert.Equal(first + 1, rig.SignIn("Bo").Uid());
                rig.ExpectedErrors = 1;
            }
            finally
            {
                // The folder is a mount point until this is done and could not be deleted. The rig
                // is disposed by now, as it belongs to the try block.
                FullDisk.Unmount(folder, UnmountPatience);
                Directory.Delete(folder, recursive: true);
            }
        }

        // Far longer than another process takes to let go of the copies of this one's files that it was started with.
        private static readonly TimeSpan UnmountPatience = TimeSpan.FromSeconds(10);

        /// <summary>
        /// Waits for the program to end and returns its exit code, 0 for success; the caller takes
        /// any other as a mount that failed.
        /// </summary>
        private static int Run(string command, params string[] arguments)
        {
            using var process = System.Diagnostics.Process.Start(command, arguments);
            process.WaitForExit();
            return process.ExitCode;
        }

        /// <summary>Lets nothing new be made in the folder, by its rights or, where they stop nobody, as immutable.</summary>
        private static void SetWritable(string folder, bool isWritable)
        {
            if (Environment.IsPrivilegedProcess)
            {
                using var chattr = System.Diagnostics.Process.Start("chattr", [isWritable ? "-i" : "+i", folder]);
                chattr.WaitForExit();
                // On a filesystem that does not take the flag the test stops here, and does not go
                // on with a folder that still accepts files.
                Assert.Equal(0, chattr.ExitCode);
            }
            else if (!OperatingSystem.IsWindows())
            {
                // Reading and entering stay allowed, so the files already there can still be
                // opened; only the right to make or remove entries comes and goes.
                var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
                File.SetUnixFileMode(folder, isWritable ? mode | UnixFileMode.UserWrite : mode);
            }
        }
    }

    /// <summary>The content port's rules, the port itself and the content it serves.</summary>
    public sealed class ContentPort : HostTests
    {
        /// <summary>
        /// Holds the host's constructor inside its reading of the tables and looks at what the
        /// content port answers meanwhile. Two events steer it: one says that the reading has
        /// begun, the other lets it end.
        /// </summary>
        [Fact]
        public async Task A_host_opened_ahead_serves_its_address_before_its_tables_and_its_players_once_they_are_read()
        {
            var cancel = TestContext.Current.CancellationToken;
            var folder = Directory.CreateTempSubdirectory("kelm-server-").FullName;
            var secret = RandomNumberGenerator.GetBytes(32);
            using var reading = new ManualResetEventSlim();
            using var read = new ManualResetEventSlim();
            string? told = null;
            var heldWhenTold = false;
            try
            {
                // On a task of its own, because the constructor does not return until the tables'
                // callback does, and that waits for this test.
                var opening = Task.Run(
                    () =>
                        new ServerHost(
                            Options with
                            {
                                DataDirectory = folder,
                                Secret = () => secret,
                            },
                            () => SmallGame.Content,
                            () =>
                            {
                                reading.Set();
                                read.Wait(cancel);
                                return SmallGame.CreateTables();
                            },
                            url => (told, heldWhenTold) = (url, ProfileServer.IsRunning(folder))
                        ),
                    cancel
                );
                // Once this is set, the constructor has reached the tables, so whatever it does
                // before them, such as telling its address, must be done already.
                Assert.True(reading.Wait(TimeSpan.FromMinutes(1), cancel));

                // Told, proven and configured while the tables are unread, with the records held already.
                Assert.NotNull(told);
                Assert.True(heldWhenTold);
                using var http = new HttpClient(new HttpClientHandler { UseProxy = false })
                {
                    BaseAddress = new Uri(told),
                };
                // The server must answer the challenge with the proof made from the shared secret
                // and its own address, which shows that it holds the secret without sending it.
                Assert.Equal(
                    ProfileServer.ProofOf(secret, "challenge", told),
                    await http.GetStringAsync($"{ContentSite.RecordsDocument}/challenge", cancel)
                );
                var config = XElement.Parse(await http.GetStringAsync("config.xml", cancel));
                var gateway = int.Parse(config.Descendants().Attributes("port").Single().Value);
                // Checked after the answers above, so they were surely given while the tables were
                // still being read.
                Assert.False(opening.IsCompleted);

                // What a player sends meanwhile waits at the ports for the server.
                using var rig = Rig.InProcess(gateway);
                // Also on a task: the sign-in can't finish before the tables are read, and this
                // thread has to go on to release them.
                var signingIn = Task.Run(() => rig.SignIn("Ada"), cancel);
                read.Set();
                using var host = await opening;
                Assert.Equal(told, host.ContentUrl);
                Assert.NotEqual(0UL, (await signingIn).Uid());
            }
            finally
            {
                // If an assertion failed before the release, the constructor would still be
                // waiting in its callback; this lets it go. Setting the event again is harmless.
                read.Set();
                Directory.Delete(folder, recursive: true);
            }
        }

        /// <summary>
        /// The same request is sent to two hosts. Without rules in the options the server falls
        /// back on its own and answers; with the bound narrowed it refuses with status 431.
        /// </summary>
        [Theory]
        [InlineData(false, HttpStatusCode.OK)]
        [InlineData(true, HttpStatusCode.RequestHeaderFieldsTooLarge)]
        public async Task The_content_ports_rules_are_the_servers_options(bool isNarrowed, HttpStatusCode answered)
        {
            // A request's head of 4 KB, within the rules' own bound and past one of 1 KB.
            const int HeadBytes = 4 * 1024;
            var rules = ContentRules.ForDescriptors(DescriptorLimit.Current);
            // Guards the test itself: were the usual bound not above 4096 bytes, the case that
            // expects OK would prove nothing.
            Assert.True(rules.MaxRequestHeadersSize > HeadBytes);
            using var host = new ServerHost(
                Options with
                {
                    ContentRules = isNarrowed ? rules with { MaxRequestHeadersSize = HeadBytes / 4 } : null,
                },
                SmallGame.CreateTables()
            );
            using var http = new HttpClient(new HttpClientHandler { UseProxy = false })
            {
                BaseAddress = new Uri(host.ContentUrl),
            };
            using var request = new HttpRequestMessage(HttpMethod.Get, "config.xml");
            request.Headers.Add("X-Padding", new string('x', HeadBytes));
            using var answer = await http.SendAsync(request, TestContext.Current.CancellationToken);
            Assert.Equal(answered, answer.StatusCode);
        }

        /// <summary>
        /// The second host is given the content port that the first one holds, and must fail in its
        /// constructor with this one line as the whole message.
        /// </summary>
        [Fact]
        public void A_port_in_use_is_one_clear_line()
        {
            using var host = new ServerHost(Options, SmallGame.CreateTables());
            var port = new Uri(host.ContentUrl).Port;

            var error = Assert.Throws<IOException>(() =>
                new ServerHost(Options with { Port = port }, SmallGame.CreateTables())
            );

            Assert.Equal($"Port {port} is in use or not allowed.", error.Message);
        }

        /// <summary>
        /// Checks the content that ships with the server by itself, then feeds small made-up
        /// content to FindProblems to see that each mismatch is named exactly.
        /// </summary>
        [Fact]
        public void The_built_in_content_loads_and_a_mismatch_with_the_tables_is_named()
        {
            var content = ServerContent.Load();
            Assert.InRange(content.Robots.Names.Distinct().Count(), 5, int.MaxValue);
            Assert.All(content.Quests.Values, quest => Assert.True(quest.Type != 0 && quest.CompletionValue > 0));

            var tables = SmallGame.CreateTables();
            Assert.Empty(SmallGame.Content.FindProblems(tables));
            // Chest row 1 is in the tables and row 9 is not, so one problem is expected and the
            // good row must not be named with it.
            Assert.Equal(
                ["no chest row 9"],
                (SmallGame.Content with { Matches = new() { ChestCycle = [1, 9] } }).FindProblems(tables)
            );
            // Tries both sides of the bound: 20 assets give no problem, 21 give the message below.
            Assert.Empty(WithMailOf(ContentBounds.MailAttachments).FindProblems(tables));
            Assert.Equal(
                ["operator mail 7 has 21 assets, past the 20 a mail shows"],
                WithMailOf(ContentBounds.MailAttachments + 1).FindProblems(tables)
            );

            // The client shows a mail's first assets only, while claiming it grants them all.
            static ServerContent WithMailOf(int assets)
            {
                // Repeats an asset that is known to be good, so that their number is the only
                // thing wrong with the mail.
                var gift = SmallGame.Content.Messages.OperatorMails[0];
                var mail = gift with { Assets = [.. Enumerable.Repeat(gift.Assets[0], assets)] };
                return SmallGame.Content with { Messages = SmallGame.Content.Messages with { OperatorMails = [mail] } };
            }
        }
    }

    /// <summary>Requests that stall on the content port.</summary>
    public sealed class Stalls : HostTests
    {
        /// <summary>
        /// Opens 36 connections that each leave a request unfinished, then asks for an answer on
        /// another one and waits for the server to close all the stalled ones.
        /// </summary>
        [Fact]
        public async Task Requests_that_stall_hold_up_no_other_answer_and_are_cut_off()
        {
            var cancel = TestContext.Current.CancellationToken;
            using var host = new ServerHost(Options, SmallGame.CreateTables());
            var url = new Uri(host.ContentUrl);
            // Four ways to stall: a POST and a GET that announce 100 bytes of body and send none,
            // a head without its closing blank line, and a connection that says nothing. The 36
            // connections make nine of each.
            string[] stalls =
            [
                "POST /config.xml HTTP/1.1\r\nHost: a\r\nContent-Length: 100\r\n\r\n",
                "GET /config.xml HTTP/1.1\r\nHost: a\r\nContent-Length: 100\r\n\r\n",
                "GET /config.xml HTTP/1.1\r\nHost: a\r\n",
                "",
            ];
            List<TcpClient> stalled = [];
            for (var i = 0; i < 36; i++)
            {
                var socket = new TcpClient();
                stalled.Add(socket);
                await socket.ConnectAsync(url.Host, url.Port, cancel);
                await socket.GetStream().WriteAsync(Encoding.ASCII.GetBytes(stalls[i % stalls.Length]), cancel);
            }

            using var http = new HttpClient(new HttpClientHandler { UseProxy = false })
            {
                BaseAddress = url,
                Timeout = TimeSpan.FromSeconds(5),
            };
            // The client's five-second timeout makes this the check that the stalled requests hold
            // up nobody.
            Assert.StartsWith("<Config>", await http.GetStringAsync("config.xml", cancel));

            // Ends with the test's own cancellation or after 20 seconds, whichever comes first; a
            // connection still open then is reported as false.
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            patience.CancelAfter(TimeSpan.FromSeconds(20));
            var ends = await Task.WhenAll(stalled.Select(socket => ReadToEndAsync(socket, patience.Token)));
            Assert.All(ends, isEnded => Assert.True(isEnded));
            // Kept open until here, so that every end seen above was the server's doing.
            stalled.ForEach(socket => socket.Dispose());
        }
    }

    /// <summary>Connections that idle on the content port.</summary>
    public sealed class Idle : HostTests
    {
        /// <summary>
        /// Unlike the stalled requests, these are complete and answered. HTTP/1.1 keeps a
        /// connection open after its answer, so it falls to the server to close the 300 that say no
        /// more.
        /// </summary>
        [Fact]
        public async Task Idle_connections_are_let_go_within_seconds_while_others_are_served()
        {
            const int Idle = 300;
            var cancel = TestContext.Current.CancellationToken;
            using var host = new ServerHost(Options, SmallGame.CreateTables());
            var url = new Uri(host.ContentUrl);
            var request = Encoding.ASCII.GetBytes("GET /config.xml HTTP/1.1\r\nHost: a\r\n\r\n");
            List<TcpClient> idle = [];
            for (var i = 0; i < Idle; i++)
            {
                var socket = new TcpClient();
                idle.Add(socket);
                await socket.ConnectAsync(url.Host, url.Port, cancel);
                await socket.GetStream().WriteAsync(request, cancel);
                // Reads only the start of the answer, enough to know that one came. The rest stays
                // in the socket and is read and thrown away by ReadToEndAsync.
                Assert.True(await socket.GetStream().ReadAsync(new byte[64], cancel) > 0);
            }

            using var http = new HttpClient(new HttpClientHandler { UseProxy = false })
            {
                BaseAddress = url,
                Timeout = TimeSpan.FromSeconds(5),
            };
            Assert.StartsWith("<Config>", await http.GetStringAsync("config.xml", cancel));

            // Each has been answered and then said nothing more: the server keeps none of them for long.
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            // Counted from when the last connection was opened, so the earlier ones have had
            // longer than 15 seconds.
            patience.CancelAfter(TimeSpan.FromSeconds(15));
            var ends = await Task.WhenAll(idle.Select(socket => ReadToEndAsync(socket, patience.Token)));
            Assert.All(ends, isEnded => Assert.True(isEnded));
            idle.ForEach(socket => socket.Dispose());
        }
    }

    // True once the server has closed the connection, whatever it answered before.
    private static async Task<bool> ReadToEndAsync(TcpClient socket, CancellationToken cancel)
    {
        var buffer = new byte[1024];
        try
        {
            // A read of 0 bytes is an orderly close; whatever comes before it is dropped.
            while (await socket.GetStream().ReadAsync(buffer, cancel) > 0) { }
            return true;
        }
        catch (IOException)
        {
            // A connection that the server resets fails the read instead of ending it, and counts
            // as closed all the same.
            return true;
        }
        catch (OperationCanceledException)
        {
            // The patience ran out with the connection still open, which the callers take as a
            // failure.
            return false;
        }
    }

    /// <summary>
    /// Reads the port from the config as a client would. The file's name is added straight to
    /// ContentUrl, which must therefore end in a slash, and the config must hold exactly one port
    /// attribute.
    /// </summary>
    internal static async Task<int> GatewayPort(ServerHost host)
    {
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false });
        var config = XElement.Parse(
            await http.GetStringAsync(host.ContentUrl + "config.xml", TestContext.Current.CancellationToken)
        );
        return int.Parse(config.Descendants().Attributes("port").Single().Value);
    }
}
