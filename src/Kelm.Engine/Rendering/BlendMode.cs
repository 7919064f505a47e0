namespace Kelm.Engine;

/// <summary>How drawn pixels combine with those behind them. Only opaque ones write depth.</summary>
public enum BlendMode
{
    Opaque,
    Alpha,
    Additive,
}
