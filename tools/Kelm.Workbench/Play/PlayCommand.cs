/*
 * Defines the play subcommand, which gets built content, finds a scenario by name and runs it with
 * the settings from the command line. Create declares the options and wires up the parsing, a
 * validator and the action; its local function Run is the second half of the action and reads the
 * options through the variables it captures. Content comes before the lookup, so an unknown name
 * is reported only once content is at hand. The action's number ends up as the exit code: 0 when
 * the scenario passed, otherwise 1.
 */
using System.CommandLine;
using System.Text.Json;
using Kelm.Playtest;

namespace Kelm.Workbench;

/// <summary>Drives the real client through a scenario.</summary>
internal static class PlayCommand
{
    /// <summary>
    /// Shapes the property names of the --json output, so Passed is written as passed and a name of
    /// several words gets underscores between them.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
    };

    public static Command Create()
    {
        var scenario = new Argument<string>("SCENARIO")
        {
            Description = "Such as sign-in; an unknown name lists them all.",
        };
        var window = new Option<bool>("--window") { Description = "Play in a window rather than headless." };
        var shots = new Option<string>("--shots")
        {
            Description = "The folder for the window's screenshots.",
            HelpName = "DIR",
        };
        var json = new Option<bool>("--json") { Description = "Print the result as one JSON object." };
        var shorten = new Option<bool>("--short") { Description = "Play the short form of a long scenario." };
        var offline = new Option<bool>("--offline")
        {
            Description = "Play without signing in, where the scenario can.",
        };
        // Nullable, as are the other numbers below, so that an option left out reaches the
        // scenario as null and stays distinct from a given 0.
        var seed = new Option<int?>("--seed") { Description = "Seed a scenario of random play, such as monkey." };
        var length = new Option<int?>("--length")
        {
            Description = "How many rounds a scenario of random play plays.",
            HelpName = "N",
        };
        var runs = new Option<int?>("--runs")
        {
            Description = "How many times a scenario that measures the start starts the game.",
            HelpName = "N",
        };
        var server = new Option<string>("--server")
        {
            Description = "Play against this content server, in real time.",
            HelpName = "URL",
        };
        var profile = new Option<string>("--profile")
        {
            Description = "Keep the saves and the account here.",
            HelpName = "DIR",
        };
        var builtContent = new Option<string>("--content")
        {
            Description = "Use this built content, and build none.",
            HelpName = "DIR",
        };
        var clockShift = new Option<long?>("--server-clock-shift")
        {
            Description = "Set the date of the servers this run starts this many seconds off the real time.",
            HelpName = "SECONDS",
            Hidden = true,
        };
        var logLevel = new Option<string>("--log-level") { Description = "Print the game's log from this level up." };
        // Any other word is a parse error, and the action does not run. Run parses the word into
        // Game.LogLevel without regard to case, and a word the enum lacks would silently become
        // null there, so the two lists have to agree.
        logLevel.AcceptOnlyFromAmong("debug", "info", "warning", "error");
        var command = new Command("play", "Plays a scenario on the real client, against the real local server.")
        {
            scenario,
            window,
            shots,
            json,
            shorten,
            offline,
            seed,
            length,
            runs,
            server,
            profile,
            builtContent,
            clockShift,
            logLevel,
        };
        // Runs while the command line is parsed. An added error is reported in place of the
        // action, so no content is built for a combination that can't be played.
        command.Validators.Add(given =>
        {
            if (given.GetValue(shots) is not null && !given.GetValue(window))
            {
                given.AddError("--shots needs --window.");
            }
        });

        // The content is built first, and by a process of its own: once the client is loaded, the build would see the
        // game's components, and what the build loads would stay beside the game's, in the memory that scenarios read.
        command.SetAction(arguments =>
            (arguments.GetValue(builtContent) ?? WorkbenchContent.Build()) is { } content ? Run(arguments, content) : 1
        );
        return command;

        int Run(ParseResult arguments, string content)
        {
            // The names go to the error stream, which keeps standard output free for the result
            // alone.
            if (Scenario.Find(arguments.GetRequiredValue(scenario)) is not { } found)
            {
                Console.Error.WriteLine(
                    $"The scenarios are: {string.Join(", ", Scenario.All.Select(known => known.Name))}."
                );
                return 1;
            }
            // An option left out goes in as null, or as false for a switch. A clock shift of 90
            // becomes a TimeSpan of a minute and a half, and a shift of 0 stays a zero TimeSpan
            // rather than null. Without --log-level the parse fails on null and the level stays
            // null.
            var result = found.Run(
                new()
                {
                    Content = content,
                    IsShort = arguments.GetValue(shorten),
                    IsOffline = arguments.GetValue(offline),
                    Seed = arguments.GetValue(seed),
                    Length = arguments.GetValue(length),
                    Runs = arguments.GetValue(runs),
                    InWindow = arguments.GetValue(window),
                    ShotFolder = arguments.GetValue(shots),
                    ServerUrl = arguments.GetValue(server),
                    Profile = arguments.GetValue(profile),
                    ServerClockShift = arguments.GetValue(clockShift) is { } shift ? TimeSpan.FromSeconds(shift) : null,
                    LogLevel = Enum.TryParse(arguments.GetValue(logLevel), ignoreCase: true, out Game.LogLevel level)
                        ? level
                        : null,
                }
            );
            Console.WriteLine(arguments.GetValue(json) ? JsonSerializer.Serialize(result, Json) : result);
            return result.Passed ? 0 : 1;
        }
    }
}
