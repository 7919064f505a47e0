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
}
