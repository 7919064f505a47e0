namespace Kelm.Common;

/// <summary>The registry of every <see cref="RenderPool{T}"/>.</summary>
public sealed class RenderPoolMgr : PoolMgrBase<RenderPoolMgr>;
