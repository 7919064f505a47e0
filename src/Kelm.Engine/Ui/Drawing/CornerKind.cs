namespace Kelm.Engine;

/// <summary>The layers of a rounded panel, each drawn from one corner picture mirrored and stretched.</summary>
internal enum CornerKind
{
    Fill,
    Ring,
    TopEdge,
    Shadow,
}
