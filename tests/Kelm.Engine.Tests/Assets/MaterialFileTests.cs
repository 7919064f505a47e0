/*
 * Holds the stored form of a material fixed from both sides: writing a MaterialFile must give the
 * constant's text, and a bundle containing that text must load as a Material with the same values.
 */
using System.Text;
using Kelm.Bundles;

namespace Kelm.Engine.Tests;

public sealed class MaterialFileTests : IDisposable
{
    private const string Asset = "/res/a/glow.mat";

    // A material as the content build has written them all along.
    private const string Stored =
        """{"Shader":"Kelm/Scenery","Blend":1,"Queue":3000,"Values":{"_Alpha":[0.5,0,0,0],"_Tint":[1,0.25,-2.5,1E+20]},"Textures":{}}""";

    private readonly DirectoryInfo mFolder = Directory.CreateTempSubdirectory("kelm-material-");

    public void Dispose() => mFolder.Delete(recursive: true);

    [Fact]
    public void A_material_is_written_and_read_in_the_form_its_files_have_always_had()
    {
        var file = new MaterialFile(
            "Kelm/Scenery",
            BlendMode.Alpha,
            3000,
            new() { ["_Alpha"] = [0.5f, 0, 0, 0], ["_Tint"] = [1, 0.25f, -2.5f, 1e20f] },
            []
        );
        var path = Path.Combine(mFolder.FullName, "a.ab");
        // The bundle is filled from the constant, not from file.Write(), so a matching mistake in
        // writer and reader cannot hide.
        File.WriteAllBytes(path, BundleFile.Write([(Asset, Encoding.UTF8.GetBytes(Stored))]));
        var bundle = Bundle.Open(path);

        var material = bundle?.LoadAsset<Material>(Asset);

        // Compared as exact text, so key order, spacing and number forms such as 1E+20 all count.
        Assert.Equal(Stored, Encoding.UTF8.GetString(file.Write()));
        Assert.NotNull(material);
        Assert.Equal((Shader.Scenery, BlendMode.Alpha, 3000), (material.Shader, material.Blend, material.RenderQueue));
        Assert.Equal(new Vector4(0.5f, 0, 0, 0), material.GetVector("_Alpha"));
        Assert.Equal(new Vector4(1, 0.25f, -2.5f, 1e20f), material.GetVector("_Tint"));
        bundle?.Close(destroyLoaded: true);
    }
}
