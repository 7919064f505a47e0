namespace Kelm.Sdk;

/// <summary>A screen size.</summary>
public sealed class TXSize : TXKVObject
{
    public int Width { get; set; }
    public int Height { get; set; }
}
