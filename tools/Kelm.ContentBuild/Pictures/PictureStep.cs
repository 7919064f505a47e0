/*
 * Builds all UI pictures in stages that depend on each other. It parses every source, collects the
 * definitions of the shared files, draws the pictures in parallel, and at last packs them folder
 * by folder. Packing must wait for all drawing, because pictures from different sources can land
 * in the same folder.
 */
using System.Collections.Concurrent;
using System.Xml.Linq;

namespace Kelm.ContentBuild;

/// <summary>Draws "pictures/": "a/b.svg" becomes "/res/ui/a/b.png", and each picture of a sheet "/res/ui/a/b/id.png".</summary>
internal sealed class PictureStep : IBuildStep
{
    private const string Folder = "pictures";
    private const string SharedSuffix = ".defs.svg";

    public void Run(BuildContext context)
    {
        var sources = new List<(string File, XElement Root)>();
        foreach (var file in context.Sources.Files(Folder, "*.svg"))
        {
            context.Guard(() =>
                sources.Add(
                    (file, SvgPicture.Parse(context.Sources.ReadText(file), context.Sources.At(file), context.Palette))
                )
            );
        }

        var shared = sources
            .Where(source => source.File.EndsWith(SharedSuffix))
            .SelectMany(source => DefinitionsOf(source.Root))
            .ToList();

        // Drawing jobs add from several threads at once, which a plain list does not allow.
        var pictures = new ConcurrentBag<Picture>();
        var jobs = sources
            .Where(source => !source.File.EndsWith(SharedSuffix))
            .SelectMany(source =>
                PicturesOf(source.File, source.Root).Select(found => (source, found.Svg, found.Path))
            );
        context.InParallel(jobs.ToList(), job =>
        {
            var at = SvgPicture.Locate(job.Svg, context.Sources.At(job.source.File));
            // The source's own definitions come first, so they win over shared ones with the same
            // id.
            pictures.Add(SvgPicture.Draw(job.Svg, DefinitionsOf(job.source.Root).Concat(shared), job.Path, at));
        });
        // The folder is all before the last slash, so a "data-path" needs one.
        context.InParallel(pictures.GroupBy(picture => picture.Path[..picture.Path.LastIndexOf('/')]), folder =>
            AtlasPacker.Add(context, folder.Key, folder)
        );
    }

    private static IEnumerable<XElement> DefinitionsOf(XElement root) =>
        root.Elements(root.Name.Namespace + "defs").Elements();

    /// <summary>
    /// Nested "svg" elements make the file a sheet; otherwise the root is the one picture.
    /// Attributes may list several words, and each combination is drawn: two folders and two ids
    /// give four pictures.
    /// </summary>
    private static IEnumerable<(XElement Svg, string Path)> PicturesOf(string file, XElement root)
    {
        var own = $"/res/ui/{SourceTree.NameBelow(Folder, file)}";
        var sheet = root.Elements(root.Name).ToList();
        if (sheet.Count == 0)
        {
            return Words(root.Attribute("data-path")?.Value ?? $"{own}.png").Select(path => (root, path));
        }

        return from svg in sheet
            from folder in Words(SvgPicture.Setting(svg, "data-folder") ?? own)
            from name in Words(svg.Attribute("id")?.Value ?? "unnamed")
            select (svg, $"{folder}/{name}.png");
    }

    private static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
