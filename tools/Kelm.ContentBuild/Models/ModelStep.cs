/*
 * Finds the model sources, expands them and has each one built into templates. A file that holds a
 * map is one model, whose path may come from the file's name; a file that holds a list is several,
 * each of which must name its own path. Build reads a model once into a ModelSource and runs a
 * ModelWriter for each of its paths. Files under "kit" and those ending in ".pieces.yaml" are not
 * built as models themselves.
 */
namespace Kelm.ContentBuild;

/// <summary>Builds "models/a/b.yaml" into "/res/model/a/b/prefab/b.prefab", or into the "path" that it names.</summary>
internal sealed class ModelStep : IBuildStep
{
    private const string Folder = "models";

    public void Run(BuildContext context)
    {
        var expander = new Expander(context.Sources, Folder);
        context.InParallel(
            context
                .Sources.Files(Folder)
                .Where(file => !file.StartsWith($"{Folder}/kit/") && !file.EndsWith(".pieces.yaml")),
            file =>
            {
                if (context.Sources.Load(file) is ListNode several)
                {
                    foreach (var model in expander.Expand(several).AsList())
                    {
                        // The path is required here, since one file name cannot serve several
                        // models.
                        context.Guard(() => Build(context, model.AsMap(), model.AsMap()["path"]));
                    }
                    return;
                }
                var (source, name) = (expander.ExpandFile(file), SourceTree.NameBelow(Folder, file));
                Build(
                    context,
                    source,
                    source.Find("path")
                        ?? new ScalarNode(source.At, $"/res/model/{name}/prefab/{Path.GetFileName(name)}.prefab")
                );
            }
        );
    }

    private static void Build(BuildContext context, MapNode source, Node paths)
    {
        var model = new ModelSource(
            source.OnlyBesideComponents(
                "path",
                "bones",
                "parts",
                "clips",
                "baked",
                "scenery",
                "outline",
                "shadow",
                "layer",
                "children"
            ),
            context.Palette
        );
        foreach (var path in paths.OneOrMany())
        {
            // ModelWriter cuts the extension off by length without looking, so the ending has to
            // be checked here.
            new ModelWriter(
                context,
                source,
                model,
                path.AsText().EndsWith(".prefab") ? path.AsText() : throw path.Fail("a model's path ends in .prefab")
            ).Write();
        }
    }
}
