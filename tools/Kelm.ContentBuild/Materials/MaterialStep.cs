/*
 * Turns each entry of the material sources into a material file and registers it as an asset. Run
 * takes the source files in parallel and guards each entry by itself; Add does the work for one
 * material, and ModelWriter calls it directly for the materials of models. The shader is looked up
 * first, because it supplies the default blend and decides which value names are allowed.
 */
using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Builds "materials/": maps from an asset path to a shader and its values.</summary>
public sealed class MaterialStep : IBuildStep
{
    private const string Folder = "materials";

    public void Run(BuildContext context) => context.InParallel(context.Sources.Files(Folder), file =>
        {
            foreach (var (path, material) in context.Sources.Load(file).AsMap().Entries)
            {
                context.Guard(() => Add(context, path.Text, material.AsMap()));
            }
        });

    public static void Add(BuildContext context, string path, MapNode source)
    {
        var shader = Shader.Find(source["shader"].AsText())
            ?? throw source["shader"]
                .Fail(
                    $"'{source["shader"]}' is not one of {string.Join(", ", Shader.All.Select(known => known.Name))}"
                );
        var file = new MaterialFile(
            shader.Name,
            source.Find("blend")?.AsEnum<BlendMode>() ?? shader.Blend,
            source.Int("queue", -1),
            [],
            []
        );
        var references = new List<AssetReference>();
        foreach (var (name, value) in source.Without("shader", "blend", "queue").Entries)
        {
            // Checking against the shader's defaults turns a misspelt name into an error at its
            // own place in the source.
            if (!shader.Defaults.HasProperty(name.Text))
            {
                throw name.Fail($"{shader.Name} has no value {name}");
            }
            // A leading slash alone marks a texture, whatever the property is called; its path is
            // also kept as a reference with its location.
            if (value is ScalarNode { Text: ['/', ..] } texture)
            {
                file.Textures[name.Text] = texture.Text;
                references.Add(new(texture.Text, value.At));
            }
            else
            {
                // The name decides how the value is read: one ending in "Color" goes through the
                // palette and becomes four channels, while others are read as plain numbers.
                file.Values[name.Text] =
                    name.Text.EndsWith("Color") && value.AsColor(context.Palette) is var c
                        ? [c.R, c.G, c.B, c.A]
                        : value.AsFloats(4);
            }
        }
        context.Assets.Add(path, file.Write(), source.At, references);
    }
}
