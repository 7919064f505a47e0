using Kelm.Engine;

namespace Kelm.ContentBuild;

/// <summary>Ships the package's font, which the engine carries, where the font table names it.</summary>
internal sealed class FontStep : IBuildStep
{
    private const string FileName = "OpenSans-SemiBold.ttf";

    public void Run(BuildContext context)
    {
        using var font = typeof(Font).Assembly.GetManifestResourceStream(FileName)
            ?? throw new FileNotFoundException(null, FileName);
        using var reader = new BinaryReader(font);
        context.Assets.Add($"/res/ui/font/{FileName}", reader.ReadBytes((int)font.Length), new(FileName, 1));
    }
}
