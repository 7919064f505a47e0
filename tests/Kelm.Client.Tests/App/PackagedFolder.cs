/*
 * Writes a small folder of packaged resources to a temporary directory and points the engine's
 * resource managers at it, so that tests can load texts by path. The constructor lays out the
 * bundle, the resource list and the version before it calls Reload, which can be called again for
 * another location. Dispose undoes this and restores the two process-wide paths.
 */
using System.Text;
using Google.Protobuf;
using Kelm.Bundles;
using Proto.Resource;

namespace Kelm.Client.Tests;

/// <summary>A headless engine whose packaged resources are one bundle of texts, with an empty profile beside them.</summary>
public sealed class PackagedFolder : IDisposable
{
    public const string BundleName = "/res/a.ab";

    private readonly DirectoryInfo mRoot = Directory.CreateTempSubdirectory("kelm-packaged-");
    /// <summary>
    /// Read by the initializer, before the constructor's body replaces both paths; Dispose puts
    /// them back.
    /// </summary>
    private readonly (string, string) mOuterPaths = (Application.PackagedDataPath, Application.PersistentDataPath);

    public PackagedFolder(params (string Path, string Text)[] assets)
    {
        Application.PersistentDataPath = mRoot.CreateSubdirectory("profile").FullName;
        Application.PackagedDataPath = mRoot.CreateSubdirectory("packaged").FullName;
        var list = new ResourceList
        {
            Items =
            {
                new ResourceItem { Name = BundleName, Hash = 1 },
            },
        };
        foreach (var asset in assets)
        {
            // The same 1 as the bundle item's Hash, which ties the asset to the only bundle.
            list.ResourceItemhashPair[asset.Path] = 1;
        }

        mRoot.CreateSubdirectory("packaged/res");
        File.WriteAllBytes(PathUtils.GetFullPathInStreamingAssets(BundleName), BundleOf(assets));
        File.WriteAllBytes(PathUtils.GetFullPathInStreamingAssets("/res/resource"), list.ToByteArray());
        File.WriteAllText(PathUtils.GetFullPathInStreamingAssets("/version.txt"), "1.0.0.0.0");
        Reload(ResListFileLocation.StreamingAsset);
    }

    public HeadlessHost Host { get; } = new();

    public static byte[] BundleOf(params (string Path, string Text)[] assets) =>
        BundleFile.Write([.. assets.Select(asset => (asset.Path, Encoding.UTF8.GetBytes(asset.Text)))]);

    public void Reload(ResListFileLocation location)
    {
        ResMgr.Instance.Release();
        ResPath.Instance.Init(location);
        ResMgr.Instance.Init(new SceneObject().AddComponent<Holder>());
    }

    public void Dispose()
    {
        // The managers let go of the bundle before the engine stops and the folder under them is
        // deleted.
        ResMgr.Instance.Release();
        ResPath.Instance.Release();
        Host.Dispose();
        (Application.PackagedDataPath, Application.PersistentDataPath) = mOuterPaths;
        mRoot.Delete(recursive: true);
    }

    private sealed class Holder : Behaviour;
}
