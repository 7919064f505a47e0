using System.Text;

namespace Kelm.ContentBuild;

/// <summary>Ships the texts under "files/" as they are: those under "files/res/" in bundles, the rest loose.</summary>
internal sealed class FileStep : IBuildStep
{
    private const string Folder = "files";

    public void Run(BuildContext context)
    {
        foreach (var file in context.Sources.Files(Folder, "*"))
        {
            var path = file[Folder.Length..];
            var bytes = Encoding.UTF8.GetBytes(context.Sources.ReadText(file));
            if (path.StartsWith("/res/"))
            {
                context.Assets.Add(path, bytes, context.Sources.At(file));
            }
            else
            {
                context.Assets.AddLoose(path, bytes, context.Sources.At(file));
            }
        }
    }
}
