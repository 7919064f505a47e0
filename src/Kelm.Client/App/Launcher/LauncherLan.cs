/*
 * Reads one fixed language's texts and the list of languages from packaged bundles, so that the
 * launcher can show words before the resource manager exists. Init first parses the language list,
 * then uses the row of LanId to find the text table. GetText and HasSystemLan answer from what
 * Init stored, so before Init or after Release they find nothing. GetLocalStorageLanId reads the
 * player's stored choice by itself and needs no Init.
 */
using Google.Protobuf;
using Proto.Storage;

namespace Kelm.Game;

/// <summary>The launcher's texts, read straight from the packaged language tables.</summary>
public sealed class LauncherLan
{
    private const string sExcelDataAB = "res/data/excel_data.ab";
    private const string sLanConfigResPath = "res/data/excel_data/language_config_prop.bytes";
    private const string sLanAB = "res/data/lan.ab";
    private const int LanId = 1;

    private readonly Dictionary<string, string> mLanProp = [];
    private IList<LanConfigProp> mLanConfigProp = [];

    public bool Init()
    {
        if (
            Parse(LanConfigPropArray.Parser, LauncherUtil.LoadBytes(sLanConfigResPath, sExcelDataAB))
            is not { } languages
        )
        {
            return false;
        }

        // Kept before the row is looked for, so HasSystemLan still works when Init fails further
        // on.
        mLanConfigProp = languages.Items;
        if (mLanConfigProp.FirstOrDefault(row => row.Id == LanId) is not { } language)
        {
            EngineLog.Error($"can not find lan. id {LanId}");
            return false;
        }
        var texts = Parse(
            LanguagePropArray.Parser,
            LauncherUtil.LoadBytes($"res/data/lan/{language.DataRes}.bytes", sLanAB)
        );
        // A table that could not be read adds no rows, and Init then returns false. Where an id
        // occurs twice, the first text stays.
        foreach (var row in texts?.Items ?? [])
        {
            mLanProp.TryAdd(row.Id, row.Text);
        }

        return texts is not null;
    }

    public void Release()
    {
        mLanConfigProp = [];
        mLanProp.Clear();
    }

    /// <summary>Empty for an unknown key.</summary>
    public string GetText(string id) => mLanProp.GetValueOrDefault(id, "");

    /// <summary>The language that the player chose; 0 for none.</summary>
    public int GetLocalStorageLanId() =>
        Parse(
            GlobalStorageInfo.Parser,
            PersistentFiles.ReadAllBytes(Storage.sRootPath, Storage.sGlobalFileName)
        )?.Language?.LanguageId
        ?? 0;

    /// <summary>Finds the language that serves a language of the system.</summary>
    public bool HasSystemLan(int systemLanguage, out int lanId)
    {
        // The first row that lists the system's language wins; with no match, lanId is 0 and the
        // result false.
        var language = mLanConfigProp.FirstOrDefault(row => row.SystemLanId.Contains(systemLanguage));
        lanId = language?.Id ?? 0;
        return language is not null;
    }

    /// <summary>
    /// Gives null both for absent bytes and for bytes that do not parse; only the second is logged
    /// here.
    /// </summary>
    private static T? Parse<T>(MessageParser<T> parser, byte[]? bytes)
        where T : class, IMessage<T>
    {
        try
        {
            return bytes is null ? null : parser.ParseFrom(bytes);
        }
        catch (InvalidProtocolBufferException error)
        {
            EngineLog.Error($"parse error. {typeof(T).Name}: {error.Message}");
            return null;
        }
    }
}
