/*
 * Names the integer codes that results carry, as constants that compare directly with a result's
 * Code.
 */
namespace Kelm.Sdk;

/// <summary>The result codes of the SDK.</summary>
public static class TXCode
{
    public const int Success = 0;
    public const int NET_Error = 10000;
    public const int Init_Miss = 10003;
    public const int Editor_Disable = 10004;
    public const int Unknown = 10005;
    public const int ConfigId_Error = 10006;
    public const int Disk_Full = 10007;
    /// <summary>
    /// Differs from Success, so PassportCallback passes this code to its handler without tracing a
    /// login.
    /// </summary>
    public const int Passport_Success_offline = 20000;
    public const int Passport_Bind_Others = 20018;
    public const int Passport_Miss_Login = 21001;
    public const int Social_FB_Error = 41001;
    public const int Social_FB_Cancelled = 41002;
    public const int Social_FB_DetailFailed = 41003;
    public const int Social_FB_MissInit = 41004;
}
