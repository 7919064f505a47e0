namespace Kelm.Sdk;

/// <summary>A local notification.</summary>
public sealed class TXNotification : TXKVObject
{
    public string? Title { get; set; }
    public string? Subtitle { get; set; }
    public string? Message { get; set; }
    public string? Data { get; set; }
    public string? AudioName { get; set; }
    public int Delay { get; set; }
    public TXNotificationStyle Style { get; set; }
}
