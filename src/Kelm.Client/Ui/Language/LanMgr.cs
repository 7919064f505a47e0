/*
 * Settles on a language id, loads that language's texts into a dictionary and answers lookups from
 * it. Init goes through ChooseLanId and LoadLanTable; SetLanId repeats only the loading, with an
 * id from the caller. Before Init and after Release the dictionary is null, and lookups then give
 * null, or the key itself through Format.
 */
using Google.Protobuf;
using Proto.Storage;

namespace Kelm.Game;

/// <summary>Chooses the language at start-up and answers every lookup of a text.</summary>
public sealed class LanMgr : Singleton<LanMgr>
{
    private int mLanId;
    private Dictionary<string, string>? mLanDic;

    private static Language Stored =>
        Storage.Instance.GetValue<Language>(GlobalStorageInfo.LanguageFieldNumber) ?? new();

    public void Init()
    {
        mLanId = ChooseLanId();
        using (new TimeCounter("LoadLanTable"))
        {
            LoadLanTable(mLanId);
        }
    }

    public void Release() => mLanDic = null;

    public int GetLanId() => mLanId;

    /// <summary>Loads another language for this run; the stored choice stays.</summary>
    public void SetLanId(int lanId)
    {
        mLanId = lanId;
        LoadLanTable(lanId);
    }

    /// <summary>The text of a key; null when the language has none.</summary>
    public string? GetText(string? key) => string.IsNullOrEmpty(key) ? null : mLanDic?.GetValueOrDefault(key);

    /// <summary>The text of a key with its placeholders filled. A missing text gives the key, and never throws.</summary>
    public string Format(string? key, params object?[] args)
    {
        if (GetText(key) is not { } text)
        {
            return key ?? "";
        }

        try
        {
            // Without arguments the text skips string.Format, so braces in it are shown as they
            // stand. With too few arguments, such as "{1}" and a single value, the FormatException
            // is caught and the unfilled text is returned.
            return args.Length == 0 ? text : string.Format(text, args);
        }
        catch (FormatException)
        {
            SLogger.ErrorFormat("text does not fit its arguments. key:{0}", key);
            return text;
        }
    }

    /// <summary>
    /// A FixLanId other than 0 wins and leaves the storage untouched. Otherwise the stored id
    /// counts, and the device's language is looked up and saved only while nothing is stored.
    /// </summary>
    private static int ChooseLanId()
    {
        if (Table.Instance.GetGlobalInt(GlobalType.FixLanId) is not 0 and var fixedId)
        {
            return fixedId;
        }

        if (GetStorageLanId() == 0)
        {
            SetStorageLanId(GetSystemLanId());
        }

        return Stored.LanguageId;
    }

    /// <summary>
    /// A negative id counts as no choice: -1 becomes 0, and the device's language is then used.
    /// </summary>
    private static int GetStorageLanId() => Math.Max(Stored.LanguageId, 0);

    private static void SetStorageLanId(int id)
    {
        Stored.LanguageId = id;
        Storage.Instance.Save();
    }

    private static int GetSystemLanId()
    {
        var code = SystemLanguage.CodeOf(Device.Locale);
        // The first row that lists the device's code wins: "en_GB" gives 10, the place of "en" in
        // the list of SystemLanguage. When no row lists the code, the global default applies.
        return Table.Instance.m_LanConfigProp.Values.FirstOrDefault(row => row.SystemLanId.Contains(code))?.Id
            ?? Table.Instance.GetGlobalInt(GlobalType.DefaultLanId);
    }

    private void LoadLanTable(int lanId)
    {
        // The old texts go before anything can fail, so a failed load leaves an empty table and
        // not the previous language.
        mLanDic = [];
        if (Table.Instance.GetLanConfigProp(lanId) is not { } config)
        {
            SLogger.ErrorFormat("get lan config failed. lanId:{0}", lanId);
            return;
        }

        var path = string.Format("/res/data/lan/{0}.bytes", config.DataRes);
        var bytes = ResMgr.Instance.GetAllBytes(path);
        ResMgr.Instance.ReleaseResource(path);
        if (bytes is null)
        {
            return;
        }

        try
        {
            foreach (var row in LanguagePropArray.Parser.ParseFrom(bytes).Items)
            {
                // The two characters \ and n in the data become a real line break. Add throws on a
                // duplicate key; the catch below then ends the load, keeping the rows before the
                // duplicate and dropping those after it.
                mLanDic.Add(row.Id, row.Text.Replace("\\n", "\n"));
            }
        }
        catch (Exception exception) when (exception is InvalidProtocolBufferException or ArgumentException)
        {
            SLogger.Error(exception.ToString());
        }
    }
}
