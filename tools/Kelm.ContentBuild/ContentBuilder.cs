using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kelm.ContentBuild;

/// <summary>Runs the steps over a source tree and, when they find no mistake, replaces the output.</summary>
public static class ContentBuilder
{
    /// <summary>In order: a step may read what the steps before it have put into the context.</summary>
    private static IBuildStep[] Steps =>
        [
            new FileStep(),
            new FontStep(),
            new PictureStep(),
            new SoundStep(),
            new MaterialStep(),
            new ClipStep(),
            new ModelStep(),
            new EffectStep(),
            new LanguageStep(),
            new MapStep(),
            new TableStep(),
            new TemplateStep("objects", "/res", isUi: false),
            new TemplateStep("ui", "/res/ui", isUi: true),
        ];

    /// <returns>Every mistake found; with any, the output is left as it was.</returns>
    public static IReadOnlyList<Mistake> Build(string sourceFolder, string outputFolder)
    {
        var sources = new SourceTree(sourceFolder);
        using var output = new OutputFolder(outputFolder);
        var stamp = sources.Stamp();
        if (output.IsUpToDate(stamp))
        {
            return [];
        }

        var context = new BuildContext(sources);
        foreach (var step in Steps)
        {
            context.Guard(() => step.Run(context));
        }

        var mistakes = context.Finish();
        if (mistakes.Count > 0)
        {
            return mistakes;
        }

        return output.TryReplace(BundlePacker.Pack(context.Assets), stamp)
            ? []
            : [new(new(outputFolder, 1), "this folder holds files that the content build did not write")];
    }

    /// <summary>
    /// Builds as <see cref="Build"/> does, in a process of its own, so that the code that the build loads and compiles,
    /// its libraries and what its allocator kept, stay out of this one's memory: a program that goes on to play and
    /// measure the game holds only what the game holds, whether the content was up to date or not.
    /// </summary>
    /// <returns>What the build printed, a mistake a line; none when it built, or found the output up to date.</returns>
    public static IReadOnlyList<string> BuildApart(string sourceFolder, string outputFolder)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "Kelm.ContentBuild.dll");
        if (!File.Exists(tool))
        {
            return [$"{tool} is missing: build the program again"];
        }

        List<string> host = ["exec"];
        // A program compiled ahead of time into one image holds the build's code too, under the program's own list of
        // assemblies; the tool's own list lacks the others, which the image's code refers to.
        if (
            Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry
            && File.Exists(Path.ChangeExtension(entry, ".r2r.dll"))
        )
        {
            host.AddRange([
                "--depsfile",
                Path.ChangeExtension(entry, ".deps.json"),
                "--runtimeconfig",
                Path.ChangeExtension(entry, ".runtimeconfig.json"),
            ]);
        }

        using var process = Process.Start(
            new ProcessStartInfo(
                Muxer(),
                [.. host, tool, "--source", Path.GetFullPath(sourceFolder), "--out", Path.GetFullPath(outputFolder)]
            )
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }
        ) ?? throw new IOException($"{tool} did not start.");
        var printed = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 0)
        {
            return [];
        }

        var lines = $"{errors}\n{printed.Result}".Split(
            '\n',
            StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries
        );
        return lines.Length > 0 ? lines : [$"the content build ended with exit code {process.ExitCode}"];
    }

    // The program that runs this one, or else the one beside the runtime that does.
    private static string Muxer()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Environment.ProcessPath is { } path && Path.GetFileName(path) == name)
        {
            return path;
        }

        return Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", name));
    }
}
