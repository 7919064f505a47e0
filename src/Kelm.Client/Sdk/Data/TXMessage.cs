namespace Kelm.Sdk;

/// <summary>The texts of the <see cref="TXCode"/>s.</summary>
public static class TXMessage
{
    public const string Success = "Success";
    public const string NET_Error = "Net error";
    public const string Init_Miss = "Missing init SDK";
    public const string Editor_Disable = "Editor disable";
    public const string Unknown = "Unknown error";
    public const string ConfigId_Error = "ConfigId error";
    public const string Disk_Full = "Disk full";
    public const string Passport_Success_offline = "[PASSPORT] Offline mode success";
    public const string Passport_Miss_Login = "[Passport] User not loggedin";
    public const string Social_FB_Cancelled = "[FB] User cancelled";
    public const string Social_FB_DetailFailed = "[FB] Get user data failed";
    public const string Social_FB_MissInit = "[FB] Missing init";
}
