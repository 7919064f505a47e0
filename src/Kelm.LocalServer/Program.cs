using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;

namespace Kelm.LocalServer;

/// <summary>Runs the local server on its own, for several clients on one machine.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var data = new Option<string>("--data")
        {
            Description = "The folder that keeps the players' records.",
            HelpName = "DIR",
            DefaultValueFactory = _ =>
                Path.Combine(
                    Environment.GetFolderPath(
                        Environment.SpecialFolder.LocalApplicationData,
                        Environment.SpecialFolderOption.DoNotVerify
                    ),
                    "Kelm",
                    "shared-server"
                ),
        };
        var port = new Option<int>("--port")
        {
            Description = "The content server's port; 0 picks a free one.",
            HelpName = "N",
        };
        var skipTutorial = new Option<bool>("--skip-tutorial") { Description = "Start players after the tutorial." };

        var command = new RootCommand("Kelm's content, gateway, game and battle servers, on the loopback address.")
        {
            data,
            port,
            skipTutorial,
        };
        command.SetAction(parsed =>
            Run(
                new ServerOptions
                {
                    DataDirectory = parsed.GetValue(data),
                    Port = parsed.GetValue(port),
                    SkipTutorial = parsed.GetValue(skipTutorial),
                }
            )
        );
        return command.Parse(args).Invoke();
    }

    private static int Run(ServerOptions options)
    {
        if (options.Port is < IPEndPoint.MinPort or > IPEndPoint.MaxPort)
            return Fail($"{options.Port} is not a port.");

        SLogger.WarningFunc = SLogger.ErrorFunc = Console.Error.WriteLine;
        SLogger.WarningFormatFunc = SLogger.ErrorFormatFunc = (format, values) =>
            Console.Error.WriteLine(SLogger.Compose(format, values));

        using var stop = new ManualResetEventSlim();
        void OnSignal(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Set();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        try
        {
            using var host = new ServerHost(options, BuiltTables.Load(BuiltTables.DefaultFolder));
            Console.WriteLine(host.ContentUrl);
            stop.Wait();
            return 0;
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Fail(error.Message);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
