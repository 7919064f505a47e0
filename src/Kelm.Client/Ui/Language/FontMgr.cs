/*
 * Loads the two fonts that the font table gives for the current language and hands them out until
 * Release. Init takes the language id from LanMgr, so LanMgr has to be initialised first; a
 * missing language or font row leaves both fonts null.
 */
namespace Kelm.Game;

/// <summary>Keeps the fonts of the chosen language loaded.</summary>
public sealed class FontMgr : Singleton<FontMgr>
{
    private const string RelativeFontPath = "/res/ui/font/";

    private readonly List<string> mLoadedPaths = [];
    private Font? mFont;
    private Font? mTMFont;

    public void Init()
    {
        if (
            Table.Instance.GetLanConfigProp(LanMgr.Instance.GetLanId()) is { } config
            && Table.Instance.GetFontProp(config.FontId) is { } fonts
        )
        {
            (mFont, mTMFont) = (Load(fonts.Res), Load(fonts.TmRes));
        }
    }

    public void Release()
    {
        (mFont, mTMFont) = (null, null);
        mLoadedPaths.ForEach(ResMgr.Instance.ReleaseResource);
        mLoadedPaths.Clear();
    }

    public Font? GetFont() => mFont;

    public Font? GetTMFont() => mTMFont;

    private Font? Load(string name)
    {
        if (name.Length == 0)
        {
            return null;
        }

        // The path is noted before the load, so Release hands it back whatever the load returned.
        mLoadedPaths.Add(RelativeFontPath + name);
        return ResMgr.Instance.GetResource<Font>(RelativeFontPath + name);
    }
}
