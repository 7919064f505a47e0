/*
 * Turns the command line into one DesktopOptions record. CreateCommand declares the options and
 * sets an action that runs only when the parsed command is invoked without errors. The action
 * reads the values into the record and hands it to the callback, whose return value becomes the
 * process's exit code.
 */
using System.CommandLine;
using Kelm.Game;

namespace Kelm.Desktop;

/// <summary>What the command line asks for.</summary>
internal sealed record DesktopOptions(
    string Profile,
    string? Server,
    bool Offline,
    bool SkipTutorial,
    LogLevel LogLevel
)
{
    public static RootCommand CreateCommand(Func<DesktopOptions, int> run)
    {
        var profile = new Option<DirectoryInfo>("--profile")
        {
            Description = "The folder for saves, the account and the log.",
            HelpName = "DIR",
            DefaultValueFactory = _ => new(DefaultProfile()),
        };
        var server = new Option<string>("--server")
        {
            Description = "Use this content server, and start none.",
            HelpName = "URL",
        };
        // Both tests are needed: a name with a port, such as name:80, parses as an absolute
        // address whose scheme is "name", and only the scheme test turns it down. An error added
        // here keeps the action from running.
        server.Validators.Add(given =>
        {
            if (
                !Uri.TryCreate(given.Tokens[0].Value, UriKind.Absolute, out var url)
                || url.Scheme is not ("http" or "https")
            )
            {
                given.AddError("--server needs an http or https address.");
            }
        });
        var offline = new Option<bool>("--offline") { Description = "Practise without signing in." };
        var skipTutorial = new Option<bool>("--skip-tutorial")
        {
            Description = "Have the local server start you after the tutorial; not with --server.",
        };
        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "The least serious lines to log: debug, info, warning or error.",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => LogLevel.Error,
        };

        var command = new RootCommand("Kelm, a three-against-three hero battle game.")
        {
            profile,
            server,
            offline,
            skipTutorial,
            logLevel,
        };
        // FullName makes a relative folder absolute against the current directory. Without
        // --server its value is null.
        command.SetAction(parsed =>
            run(
                new(
                    parsed.GetRequiredValue(profile).FullName,
                    parsed.GetValue(server),
                    parsed.GetValue(offline),
                    parsed.GetValue(skipTutorial),
                    parsed.GetValue(logLevel)
                )
            )
        );
        return command;
    }

    /// <summary>
    /// DoNotVerify returns the path even where the folder does not exist yet; otherwise the result
    /// would be empty and the profile would land in the current directory.
    /// </summary>
    private static string DefaultProfile() =>
        Path.Combine(
            Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify
            ),
            "Kelm"
        );
}
