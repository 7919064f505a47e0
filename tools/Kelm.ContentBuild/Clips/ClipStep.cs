/*
 * Turns the clip lists under "clips" into clip assets, leaving out the ".pieces.yaml" files. Files
 * go through InParallel and share one expander and one reader. Each expanded entry is guarded on
 * its own, then read and added once for every path it lists, since its default name comes from
 * that path.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Builds "clips/": lists of clips for cameras and screens, each with its "path". Nodes are named by their paths.</summary>
internal sealed class ClipStep : IBuildStep
{
    private const string Folder = "clips";

    public void Run(BuildContext context)
    {
        var expander = new Expander(context.Sources, Folder);
        // No object is known here, so a node's rest is zero position, zero angles and scale one;
        // "." stands for the animated object itself.
        var reader = new ClipReader(context.Palette, node =>
            new(node.Text == "." ? "" : node.Text, Vector3.Zero, Vector3.Zero, Vector3.One)
        );
        context.InParallel(context.Sources.Files(Folder).Where(file => !file.EndsWith(".pieces.yaml")), file =>
        {
            foreach (var clip in expander.Expand(context.Sources.Load(file)).OneOrMany())
            {
                context.Guard(() => Build(clip.AsMap()));
            }
        });

        void Build(MapNode clip)
        {
            foreach (var path in clip["path"].OneOrMany().Select(item => item.AsText()))
            {
                ClipReader.Add(
                    context,
                    path,
                    reader.Read(
                        clip.Text("name", Path.GetFileNameWithoutExtension(path)),
                        clip.Without("path", "name"),
                        loops: false
                    ),
                    clip.At
                );
            }
        }
    }
}
