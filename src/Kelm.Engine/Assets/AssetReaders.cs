using System.Text;

namespace Kelm.Engine;

/// <summary>Makes an asset of its bytes, by its extension. Anything unlisted is a <see cref="TextAsset"/>.</summary>
public static class AssetReaders
{
    public const string SceneExtension = ".scene";

    private static readonly Dictionary<string, Func<AssetFile, object?>> mReaders = new()
    {
        [".prefab"] = TemplateReader.Read,
        [SceneExtension] = TemplateReader.Read,
        [".mat"] = MaterialFile.Read,
        [".mesh"] = MeshFile.ReadMesh,
        [".poses"] = MeshFile.ReadPoses,
        [".anim"] = ClipFile.Read,
        [".png"] = PictureFile.ReadSprite,
        [PictureFile.AtlasExtension] = PictureFile.ReadTexture,
        [".ttf"] = file => Font.FromBytes(file.Bytes.Span),
        [".shader"] = file => Shader.Find(Encoding.UTF8.GetString(file.Bytes.Span).Trim()),
    };

    // What can be done of a reading before the asset is made, on any thread.
    private static readonly Dictionary<string, Func<AssetFile, AssetFile>> mAhead = new()
    {
        [".prefab"] = TemplateReader.ReadAhead,
        [SceneExtension] = TemplateReader.ReadAhead,
    };

    /// <summary>
    /// Does on the calling thread, which may be any, what can be done of the reading before the asset is made. What fails
    /// here is left for <see cref="Read"/> to do again, and to report, on the thread that makes the asset.
    /// </summary>
    internal static AssetFile ReadAhead(AssetFile file)
    {
        if (!mAhead.TryGetValue(Path.GetExtension(file.Path), out var ahead))
        {
            return file;
        }

        try
        {
            return ahead(file);
        }
        catch (Exception)
        {
            return file;
        }
    }

    internal static object? Read(AssetFile file)
    {
        if (!mReaders.TryGetValue(Path.GetExtension(file.Path), out var read))
        {
            return new TextAsset(file.Bytes.ToArray()) { Name = file.Name };
        }

        try
        {
            return read(file) ?? throw new InvalidDataException("it is damaged");
        }
        catch (Exception error)
        {
            // Damaged bytes can fail in any way; the caller is owed null and a line that names the asset.
            EngineLog.Error($"The asset {file.Path} cannot be loaded: {error.GetBaseException().Message}");
            return null;
        }
    }

    /// <summary>Destroys what the bundle loaded; a picture that another open bundle read too stays for that one.</summary>
    internal static void Destroy(object? asset, Bundle holder)
    {
        // A sprite's texture is either its own or an atlas of the same bundle.
        (asset as Sprite)?.Texture.DestroyFor(holder);
        if (asset is Texture texture)
        {
            texture.DestroyFor(holder);
        }
        else
        {
            (asset as EngineObject)?.Destroy();
        }
    }
}
