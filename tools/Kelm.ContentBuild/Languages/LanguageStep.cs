/*
 * Turns the text files below "lang/" into one serialized table per language. Run groups the files
 * by folder and hands each group to Build, which collects the entries through Read and adds the
 * table to the assets. The default language has to be built first, because it fills context.Texts,
 * and the other languages are then checked against those keys.
 */
using Google.Protobuf;
using RES;

namespace Kelm.ContentBuild;

/// <summary>Joins the "key: text" files of each folder under "lang/" into that language's table.</summary>
internal sealed class LanguageStep : IBuildStep
{
    /// <summary>The language in which every text is written first.</summary>
    public const string DefaultLanguage = "en";

    private const string Folder = "lang";

    public static string PathOf(string language) => $"/res/data/lan/{language}.bytes";

    public void Run(BuildContext context)
    {
        // The second path segment is the language, so "lang/en/menu" belongs to "en". False sorts
        // before true, which puts the default language at the front.
        var languages = context
            .Sources.Files(Folder)
            .GroupBy(file => file.Split('/')[1])
            .OrderBy(files => files.Key != DefaultLanguage);
        foreach (var files in languages)
        {
            context.Guard(() => Build(context, files.Key, [.. files]));
        }
    }

    private static void Build(BuildContext context, string language, string[] files)
    {
        var at = context.Sources.At(files[0]);
        // A file lying directly in "lang/" makes its own name the group key, and its extension
        // gives it away.
        if (Path.HasExtension(language))
        {
            throw at.Fail($"texts belong in a language's folder, such as {Folder}/{DefaultLanguage}/");
        }

        var texts = new OrderedDictionary<string, ScalarNode>();
        foreach (var file in files)
        {
            context.Guard(() => Read(context, file, texts));
        }

        if (language == DefaultLanguage)
        {
            foreach (var (key, text) in texts)
            {
                context.Texts[key] = text.Text;
            }
        }
        else
        {
            // The game loads one language and has no fallback, so a translation has exactly the default's keys.
            foreach (var (key, text) in texts)
            {
                context.RequireText(key, text.At);
            }

            // A missing key has no position of its own, so the report points at the language's
            // first file.
            foreach (var key in context.Texts.Keys.Except(texts.Keys))
            {
                context.Report(at, $"{language} lacks the text {key}");
            }
        }

        var rows = texts.Select(entry => new LanguageProp { Id = entry.Key, Text = entry.Value.Text });
        context.Assets.Add(PathOf(language), new LanguagePropArray { Items = { rows } }.ToByteArray(), at);
    }

    private static void Read(BuildContext context, string file, OrderedDictionary<string, ScalarNode> texts)
    {
        foreach (var (key, value) in context.Sources.Load(file).AsMap().Entries)
        {
            if (value is not ScalarNode text)
            {
                context.Report(key.At, $"{key} is not a text; quote one that begins with {{ or [");
            }
            else if (!texts.TryAdd(key.Text, text))
            {
                context.Report(key.At, $"the text {key} is also at {texts[key.Text].At}");
            }
        }
    }
}
