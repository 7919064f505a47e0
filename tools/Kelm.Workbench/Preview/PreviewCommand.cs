/*
 * Finds the assets that match the given patterns in the built bundles and writes one PNG for each.
 * Run builds the content, sets up the log and a hidden window, opens the bundles, and then takes
 * each match through a fresh scene, Shoot and ContactSheet.Save. Shoot only picks the preview that
 * suits the asset. Failures are collected through the log sink, so one bad asset costs the exit
 * code but not the remaining pictures.
 */
using System.CommandLine;
using System.IO.Enumeration;
using Kelm.Engine;
using Kelm.Engine.Raylib;

namespace Kelm.Workbench;

/// <summary>Writes a picture of each template, model, effect or scene that is asked for.</summary>
internal static class PreviewCommand
{
    private const int WindowSide = 512;

    public static Command Create()
    {
        var assets = new Argument<string[]>("ASSET")
        {
            Description = "An asset's path or its end, such as a file name; * stands for anything.",
            Arity = ArgumentArity.OneOrMore,
        };
        var output = new Option<DirectoryInfo>("--out")
        {
            Description = "The folder that receives the pictures.",
            Required = true,
        };
        var landscape = new Option<bool>("--landscape") { Description = "Show screens in landscape." };
        var command = new Command("preview", "Writes a PNG of templates, models, effects and scenes.")
        {
            assets,
            output,
            landscape,
        };
        command.SetAction(arguments =>
            Run(arguments.GetRequiredValue(assets), arguments.GetRequiredValue(output), arguments.GetValue(landscape))
        );
        return command;
    }

    private static int Run(string[] patterns, DirectoryInfo output, bool landscape)
    {
        if (WorkbenchContent.Build() is not { } content)
        {
            return 1;
        }
        var failed = false;
        // The sink captures the local variable, so an error logged at any point from here on, even
        // deep in a preview, turns the exit code into 1.
        EngineLog.Sink = (level, text) =>
        {
            Console.Error.WriteLine(text);
            failed |= level == EngineLogLevel.Error;
        };
        // The game's own components need the game around them.
        ComponentTypes.IsIgnored = name => ComponentTypes.Find(name)?.Assembly != typeof(Component).Assembly;
        using var host = new WindowHost(
            new()
            {
                Hidden = true,
                ShortSide = WindowSide,
                Antialias = true,
                Clock = new(),
            }
        );
        Screen.RequestOrientation(landscape ? ScreenOrientation.Landscape : ScreenOrientation.Portrait);
        var templates = OpenTemplates(content);
        output.Create();
        // The first set holds paths, so that an asset matched by two patterns is drawn once. The
        // second holds file names already taken, since assets in different folders can share one.
        var shown = new HashSet<string>();
        var names = new HashSet<string>();
        foreach (var pattern in patterns)
        {
            // A pattern without a leading slash may start at any folder, and the extension is
            // optional: tower finds a path ending in /tower.prefab.
            var matches = templates.Where(template => Matches(pattern, template.Path)).ToList();
            if (matches.Count == 0)
            {
                // Logged rather than printed, so that the sink marks the run as failed.
                EngineLog.Error($"No template matches {pattern}.");
            }
            foreach (var (bundle, path) in matches)
            {
                // The path is added before the asset is loaded, so one that yields no scene object
                // is not tried again for a later pattern or bundle.
                if (!shown.Add(path) || bundle.LoadAsset<SceneObject>(path) is not { } template)
                {
                    continue;
                }
                var name = Path.GetFileNameWithoutExtension(path);
                // The first tower becomes tower.png; the next one from another path gets that
                // path's hash in hex after an underscore, and so does not overwrite it.
                var file = Path.Combine(
                    output.FullName,
                    (names.Add(name) ? name : $"{name}_{(uint)NameHash.Of(path):x}") + ".png"
                );
                // The previews leave their cameras, lawns and models behind, so each asset needs a
                // new scene to be alone in its picture.
                Scene.Replace(name);
                Shoot(host, template, path).Save(file);
                Console.WriteLine(file);
            }
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// The bundles are sorted by file path, so which of two namesakes keeps the plain file name
    /// does not hang on the order of the directory listing. OfType drops any bundle that opened as
    /// null.
    /// </summary>
    private static List<(Bundle Bundle, string Path)> OpenTemplates(string content) =>
        [
            .. from bundle in Directory
                .GetFiles(content, "*.ab", SearchOption.AllDirectories)
                .Order()
                .Select(Bundle.Open)
                .OfType<Bundle>()
            from path in bundle.AssetPaths
            where Path.GetExtension(path) is ".prefab" or AssetReaders.SceneExtension
            select (bundle, path),
        ];

    // The baked copies of a model look like the model, so they are shown only when asked for.
    private static bool Matches(string pattern, string path) =>
        (!path.Contains("gpu_instance") || pattern.Contains("gpu_instance"))
        && new[] { path, Path.ChangeExtension(path, null) }.Any(name =>
            FileSystemName.MatchesSimpleExpression(pattern.StartsWith('/') ? pattern : $"*/{pattern}", name)
        );

    /// <summary>
    /// The order of the tests matters: scenes are told by extension and UI by its transform before
    /// the folder is looked at, and whatever is left counts as an effect.
    /// </summary>
    private static ContactSheet Shoot(Host host, SceneObject template, string path)
    {
        if (path.EndsWith(AssetReaders.SceneExtension))
        {
            return ScenePreview.Shoot(host, template);
        }
        if (template.Transform is RectTransform)
        {
            return UiPreview.Shoot(host, template);
        }
        return path.Contains("/model/") ? ModelPreview.Shoot(template) : EffectPreview.Shoot(host, template);
    }
}
