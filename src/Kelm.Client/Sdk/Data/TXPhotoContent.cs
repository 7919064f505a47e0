namespace Kelm.Sdk;

/// <summary>A photo to share.</summary>
public sealed class TXPhotoContent : TXKVObject
{
    public string? Caption { get; set; }
    public string? ImageUrl { get; set; }
    public byte[]? ImageData { get; set; }
    public string? LinkUrl { get; set; }
    public TXShareDialogMode DialogMode { get; set; }
}
