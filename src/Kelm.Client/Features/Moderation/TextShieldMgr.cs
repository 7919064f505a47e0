using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Kelm.Game;

/// <summary>
/// Moderates what players write. It fails open: without a verdict a text stays as typed and counts as clean. The service
/// is named by the environment variables KELM_MODERATION_URL, KELM_MODERATION_APP_ID and KELM_MODERATION_KEY.
/// </summary>
public sealed class TextShieldMgr : Singleton<TextShieldMgr>
{
    private bool mEnable;
    private bool mIsWarmingUp;
    private string mUserId = "";

    public void Init() => Init(ConfigMgr.Instance.EnableTextShield, Setting("APP_ID"), Setting("KEY"), Setting("URL"));

    public void Release() { }

    /// <summary>The player's uid as text, kept from the first time that it is known; empty before.</summary>
    public string GetUserId()
    {
        if (mUserId == "" && PlayerSystem.Instance.GetPlayerInfo()?.AccountInfo is { } account)
        {
            mUserId = account.Uid.ToString(CultureInfo.InvariantCulture);
        }

        return mUserId;
    }

    /// <summary>Blocks. False when there is no verdict; <paramref name="shieldStr"/> then holds the text unmasked.</summary>
    public bool GetShieldText(string? str, out string shieldStr)
    {
        var verdict = NeedsCheck(str)
            ? VerdictOf(TextChecker.Instance.check(str, GetUserId()), nameof(GetShieldText))
            : null;
        shieldStr = verdict?.resultStr ?? str ?? "";
        return !mEnable || verdict is not null;
    }

    /// <summary>Blocks. False when there is no verdict.</summary>
    public bool GetIsContainsShieldWord(string? str, out bool isContains)
    {
        var verdict = NeedsCheck(str)
            ? VerdictOf(TextChecker.Instance.check(str, GetUserId()), nameof(GetIsContainsShieldWord))
            : null;
        isContains = verdict is { result: not 0 };
        return !mEnable || verdict is not null;
    }

    public async Task<string> GetShieldTextAsync(string str) =>
        (await CheckAsync(str, nameof(GetShieldText)))?.resultStr ?? str;

    public async Task<bool> GetIsConstainsShiledWordAsync(string str) =>
        await CheckAsync(str, nameof(GetIsContainsShieldWord)) is { result: not 0 };

    /// <summary>Opens the connection to the service, once, before the player's first message needs it.</summary>
    public void TryWarmingUp()
    {
        if (mIsWarmingUp)
        {
            return;
        }

        mIsWarmingUp = true;
        _ = GetShieldTextAsync(" ");
    }

    internal void Init(bool enable, string appId, string key, string url)
    {
        TextChecker.Instance.init(appId, key, url);
        mEnable = enable;
    }

    private bool NeedsCheck([NotNullWhen(true)] string? str) => mEnable && !string.IsNullOrEmpty(str);

    private async Task<ResultModel?> CheckAsync(string str, string operation)
    {
        if (!NeedsCheck(str))
        {
            return null;
        }

        var userId = GetUserId();
        return VerdictOf(await Task.Run(() => TextChecker.Instance.check(str, userId)), operation);
    }

    private static ResultModel? VerdictOf(TextCheckerResult result, string operation)
    {
        if (result.Code != 0)
        {
            SLogger.ErrorFormat("{0} failure.error code:{1}", operation, result.Code);
        }
        else if (result.model is null)
        {
            SLogger.ErrorFormat("{0} failure.checkResult.model is null", operation);
        }

        return result.model;
    }

    private static string Setting(string name) => Environment.GetEnvironmentVariable($"KELM_MODERATION_{name}") ?? "";
}
