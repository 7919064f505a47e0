namespace Kelm.Game;

/// <summary>The five-part number of a build or of a resource update.</summary>
public readonly record struct VersionInfo(
    int AppVersion,
    int SubAppVersion,
    int DataVersion,
    int ResVersion,
    int SvnVersion
)
{
    public const int PartCount = 5;

    /// <summary>A failure is logged, and leaves the parts before the bad one filled.</summary>
    public static bool TryParseFrom(string? versionStr, out VersionInfo version)
    {
        var pieces = versionStr?.Split('.') ?? [];
        var parts = new int[PartCount];
        var parsed = 0;
        while (pieces.Length == PartCount && parsed < PartCount && int.TryParse(pieces[parsed], out parts[parsed]))
        {
            parsed++;
        }

        version = new(parts[0], parts[1], parts[2], parts[3], parts[4]);
        if (parsed < PartCount)
        {
            SLogger.ErrorFormat("错误的版本格式:{0}", versionStr);
        }

        return parsed == PartCount;
    }

    public static int CompareAppVersion(VersionInfo first, VersionInfo second) => first.CompareAppVersion(second);

    public static int CompareVersion(VersionInfo first, VersionInfo second) => first.CompareVersion(second);

    public int CompareAppVersion(VersionInfo other) =>
        (AppVersion, SubAppVersion).CompareTo((other.AppVersion, other.SubAppVersion));

    /// <summary>The data version and the revision take no part.</summary>
    public int CompareVersion(VersionInfo other) =>
        (AppVersion, SubAppVersion, ResVersion).CompareTo((other.AppVersion, other.SubAppVersion, other.ResVersion));

    public string ToAppString() => $"{AppVersion}.{SubAppVersion}";

    public string ToVersionString() => $"{ToAppString()}.{DataVersion}.{ResVersion}";

    public override string ToString() => $"{ToVersionString()}.{SvnVersion}";
}
