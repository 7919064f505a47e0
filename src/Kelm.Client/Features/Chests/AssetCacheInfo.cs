using ProtoComm;

namespace Kelm.Game;

/// <summary>One thing out of a chest, with the <see cref="AssetRef"/> that tells normal from extra contents.</summary>
public readonly record struct AssetCacheInfo(int ChestAssetType, AssetInfo? AssetInfo);
