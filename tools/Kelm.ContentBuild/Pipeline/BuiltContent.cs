using Kelm.Bundles;
using Proto.Resource;

namespace Kelm.ContentBuild;

/// <summary>
/// Reads assets' bytes straight out of a build's bundles, for tools and tests that run without the client:
/// <c>Table.Instance.Reload(new BuiltContent(folder).Read)</c>.
/// </summary>
public sealed class BuiltContent(string folder)
{
    private readonly ResourceList mList = ResourceList.Parser.ParseFrom(
        File.ReadAllBytes(folder + BundlePacker.ListPath)
    );
    private readonly Dictionary<int, Dictionary<string, ArraySegment<byte>>> mBundles = [];

    public byte[]? Read(string path)
    {
        if (!mList.ResourceItemhashPair.TryGetValue(path, out var hash))
        {
            return null;
        }

        if (!mBundles.TryGetValue(hash, out var bundle))
        {
            mBundles[hash] = bundle = BundleFile.Read(
                File.ReadAllBytes(folder + mList.Items.First(item => item.Hash == hash).Name)
            );
        }

        return [.. bundle[path]];
    }
}
