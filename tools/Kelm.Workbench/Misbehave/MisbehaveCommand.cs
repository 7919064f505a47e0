using System.CommandLine;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Kelm.LocalServer;
using Kelm.Playtest;
using Kelm.Transport;

namespace Kelm.Workbench;

/// <summary>
/// Runs the local server on real sockets behind a network that makes it misbehave, so that a game in a window
/// (<c>--server URL</c>) can be watched against what a broken or hostile server sends.
/// </summary>
internal static class MisbehaveCommand
{
    // Names the battle's attacks, as words apart: "settle" ends each battle soon with the player's side as the winner,
    // then sends a verdict that names no side and a settlement past every bound; "ahead" moves the span's first frame
    // a hundred thousand frames on; "back" sends every frame of the span a hundred frames back.
    private const string AttackVariable = "KELM_BATTLE_ATTACK";
    private const int SettleSeconds = 30;
    private const int FramesAhead = 100_000;
    private const int FramesBack = 100;

    public static Command Create()
    {
        var data = new Option<string>("--data") { Description = "The server's records.", Required = true };
        var port = new Option<int>("--port") { Description = "The content server's port; 0 picks one." };
        var skipTutorial = new Option<bool>("--skip-tutorial")
        {
            Description = "New accounts start after the tutorial.",
        };
        var unsupported = new Option<int>("--unsupported-commands")
        {
            Description = "Adds this many commands of an unknown type to every seat of each frame of the span.",
            HelpName = "N",
        };
        var silent = new Option<bool>("--silent") { Description = "The battle server sends nothing during the span." };
        var fromFrame = new Option<int>("--from-frame")
        {
            Description = "The battle's frame where the span begins.",
            DefaultValueFactory = _ => 200,
        };
        var seconds = new Option<double>("--seconds")
        {
            Description = "How long the span lasts.",
            DefaultValueFactory = _ => 8,
        };
        var roleLevel = new Option<int?>("--role-level") { Description = "Gives every player this level." };
        var longMessage = new Option<double?>("--long-message-after")
        {
            Description = "Sends the game an over-long message this many seconds after its first connection.",
            HelpName = "SECONDS",
        };
        var invitation = new Option<double?>("--long-name-invitation-after")
        {
            Description =
                "Puts a team invitation from a name of a million letters in place of the first message so late.",
            HelpName = "SECONDS",
        };
        var command = new Command("misbehave", "Runs the local server as one that misbehaves, for a game in a window.")
        {
            data,
            port,
            skipTutorial,
            unsupported,
            silent,
            fromFrame,
            seconds,
            roleLevel,
            longMessage,
            invitation,
        };
        command.SetAction(arguments =>
        {
            if (WorkbenchContent.Build() is not { } content)
            {
                return 1;
            }

            var span = new Span(arguments.GetValue(fromFrame), arguments.GetValue(seconds));
            var (perSeat, isSilent) = (arguments.GetValue(unsupported), arguments.GetValue(silent));
            var level = arguments.GetValue(roleLevel);
            var longAfter = arguments.GetValue(longMessage);
            var inviteAfter = arguments.GetValue(invitation);
            var attacks = (Environment.GetEnvironmentVariable(AttackVariable) ?? "").Split(
                [' ', ','],
                StringSplitOptions.RemoveEmptyEntries
            );
            var (isSettle, isAhead, isBack) = (
                attacks.Contains("settle"),
                attacks.Contains("ahead"),
                attacks.Contains("back")
            );
            var isMovedAhead = false;
            var isInvited = false;
            var network = new MeddlingNetwork(new UdpNetwork());
            ServerHost? host = null;
            var firstGameMessage = (Stopwatch?)null;
            var isLongSent = false;
            network.IsSilent = port => isSilent && port == host?.BattlePort && span.IsOn;
            network.Rewrite = (port, message) =>
            {
                if (message.CsBody?.BattleFrameNtf is { } frame && port == host?.BattlePort)
                {
                    span.See(frame.Frame);
                    if (isAhead && span.IsOn && !isMovedAhead)
                    {
                        isMovedAhead = true;
                        Console.Error.WriteLine($"Sending frame {frame.Frame} as {frame.Frame + FramesAhead}.");
                        return Meddles.FarAhead(message, FramesAhead);
                    }

                    if (isBack && span.IsOn && frame.Frame > FramesBack)
                    {
                        return Meddles.FarAhead(message, -FramesBack);
                    }

                    return perSeat > 0 && span.IsOn ? Meddles.WithUnsupportedCommands(message, perSeat) : message;
                }

                if (
                    isSettle
                    && (message.CsBody?.BattleReportNtf is not null || message.CsBody?.BattleSettleNtf is not null)
                )
                {
                    Console.Error.WriteLine($"Sending a wild {message.Head?.Cmd}.");
                    return Meddles.WithWildSettlement(Meddles.WithUnknownWinner(message));
                }

                if (level is { } forced)
                {
                    message = Meddles.WithRoleLevel(message, forced);
                }

                if (port == host?.GamePort)
                {
                    firstGameMessage ??= Stopwatch.StartNew();
                }

                if (
                    inviteAfter is { } late
                    && port == host?.GamePort
                    && !isInvited
                    && firstGameMessage?.Elapsed.TotalSeconds >= late
                )
                {
                    isInvited = true;
                    Console.Error.WriteLine($"Sending an invitation in place of {message.Head?.Cmd}.");
                    return Meddles.InvitationFromLongName(message, 1_000_000);
                }

                if (longAfter is { } after && port == host?.GamePort && !isLongSent && firstGameMessage is not null)
                {
                    if (firstGameMessage.Elapsed.TotalSeconds >= after)
                    {
                        isLongSent = true;
                        Console.Error.WriteLine($"Sending {message.Head?.Cmd} with 1,100,000 bytes more.");
                        return Meddles.Padded(message, 1_100_000);
                    }
                }

                return message;
            };

            using var stop = new ManualResetEventSlim();
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
            {
                signal.Cancel = true;
                stop.Set();
            });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal =>
            {
                signal.Cancel = true;
                stop.Set();
            });
            host = new ServerHost(
                new()
                {
                    DataDirectory = arguments.GetRequiredValue(data),
                    Port = arguments.GetValue(port),
                    SkipTutorial = arguments.GetValue(skipTutorial),
                    Referee = isSettle ? new QuickReferee(SettleSeconds, QuickReferee.PlayersSide) : null,
                },
                BuiltTables.Load(content),
                network: network
            );
            using (host)
            {
                Console.WriteLine(host.ContentUrl);
                stop.Wait();
            }

            return 0;
        });
        return command;
    }

    /// <summary>From the frame on for so many seconds of real time; it begins when that frame is first sent.</summary>
    private sealed class Span(int fromFrame, double seconds)
    {
        private Stopwatch? mSince;

        public bool IsOn => mSince is { } since && since.Elapsed.TotalSeconds < seconds;

        public void See(int frame)
        {
            if (frame >= fromFrame && mSince is null)
            {
                mSince = Stopwatch.StartNew();
                Console.Error.WriteLine($"From frame {frame}, for {seconds} s.");
            }
        }
    }
}
