namespace Kelm.ContentBuild;

/// <summary>Builds the node trees of a source folder: "ui/a/b.yaml" becomes "/res/ui/a/b.prefab" unless it names a "path".</summary>
/// <param name="isUi">The nodes are rectangles of the UI rather than places in the world.</param>
internal sealed class TemplateStep(string folder, string assetFolder, bool isUi) : IBuildStep
{
    public void Run(BuildContext context)
    {
        var expander = new Expander(context.Sources, folder) { Replaces = Placement.Replaces };
        var files = context
            .Sources.Files(folder)
            .Where(file => !file.StartsWith($"{folder}/kit/") && !file.EndsWith(".pieces.yaml"));
        context.InParallel(files, file =>
        {
            if (context.Sources.Load(file) is ListNode several)
            {
                foreach (var root in expander.Expand(several).AsList())
                {
                    context.Guard(() => Build(context, root.AsMap(), root.AsMap()["path"]));
                }

                return;
            }
            var single = expander.ExpandFile(file);
            Build(
                context,
                single,
                single.Find("path")
                    ?? new ScalarNode(single.At, $"{assetFolder}/{SourceTree.NameBelow(folder, file)}.prefab")
            );
        });
    }

    private void Build(BuildContext context, MapNode root, Node paths)
    {
        foreach (var path in paths.OneOrMany())
        {
            TemplateWriter.Add(context, path.AsText(), root.Without("path"), isUi);
        }
    }
}
