/*
 * Builds an effect asset for each entry of the files under "effects", except those in "kit/" and
 * the ".pieces.yaml" files. The shared atlas is added once, before the files go through
 * InParallel, and not at all when there are no effects. Each entry is expanded and written under
 * its own guard.
 */
namespace Kelm.ContentBuild;

/// <summary>Builds "effects/": the entry "c" of "a/b.yaml" becomes "/res/effect/prefab/a/b/c.prefab" unless it names a "path".</summary>
internal sealed class EffectStep : IBuildStep
{
    private const string Folder = "effects";

    public void Run(BuildContext context)
    {
        var files = context
            .Sources.Files(Folder)
            .Where(file => !file.StartsWith($"{Folder}/kit/") && !file.EndsWith(".pieces.yaml"))
            .ToList();
        if (files.Count == 0)
        {
            return;
        }
        EffectAtlas.Add(context, context.Sources.At(files[0]));
        var expander = new Expander(context.Sources, Folder);
        context.InParallel(files, file =>
        {
            foreach (var (name, effect) in context.Sources.Load(file).AsMap().Entries)
            {
                // The default path keeps the location of the entry's key, because "with" replaces
                // the text alone.
                context.Guard(() =>
                    Build(
                        context,
                        expander.Expand(effect).AsMap(),
                        name with
                        {
                            Text = $"/res/effect/prefab/{SourceTree.NameBelow(Folder, file)}/{name}.prefab",
                        }
                    )
                );
            }
        });
    }

    private static void Build(BuildContext context, MapNode effect, Node ownPath)
    {
        foreach (var path in (effect.Find("path") ?? ownPath).OneOrMany())
        {
            // A writer numbers parts and collects members for one asset, so every path needs a
            // fresh one.
            new EffectWriter(context, path.AsText()).Write(effect.Without("path"));
        }
    }
}
