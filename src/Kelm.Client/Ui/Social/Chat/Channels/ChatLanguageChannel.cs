/*
 * Ties a language drop-down to the public chat. OnBind fills mLanguages and the options in the
 * same order, so an index in one is an index in the other; Open then selects the stored language
 * and opens the messages. A choice goes back to the chat system as a language id.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The public chat of the language that the player has chosen.</summary>
public sealed class ChatLanguageChannel : ChatChannel<ScriptChatLanguageChannel>
{
    private List<ChatLanguageProp> mLanguages = [];

    public override void Open()
    {
        UpdateLanguage();
        base.Open();
        OpenContent(ChatType.Language);
    }

    public void UpdateLanguage() =>
        mScript.languageDropDown.Value = Player.GetPlayerInfo()?.RoleInfo is { } role
            ? GetDropDownIndex(role.ChatLanguageId)
            : 0;

    protected override void OnBind()
    {
        mLanguages = [.. Table.Instance.m_ChatLanguageProp.Values];
        mScript.languageDropDown.Options = mLanguages.ConvertAll(language => LanMgr.Instance.Format(language.TextId));
        Listen(mScript.languageDropDown.ValueChanged, OnLanguageChosen);
        Monitor(mScript.languageDropDown.SceneObject).onClick += (_, _) => OnBtnDropdownLanClick();
    }

    private static void OnBtnDropdownLanClick()
    {
        TraceEventMgr.Instance.TraceClickData(ClickPageType.Chat, ClickAreaType.BtnChatLanguageChange);
        SLogger.Info("OnBtnDropdownLanClick");
    }

    private int GetDropDownIndex(int languageId)
    {
        // With ids 3, 5 and 9, id 5 gives index 1; id 7 gives -1, which is logged and shown as the
        // first entry.
        var index = mLanguages.FindIndex(language => language.Id == languageId);
        if (index < 0)
        {
            SLogger.ErrorFormat("无效的聊天语言id:{0}", languageId);
        }

        return Math.Max(index, 0);
    }

    private void OnLanguageChosen(int index)
    {
        // An index outside the list is dropped without touching the language.
        if (mLanguages.ElementAtOrDefault(index) is not { } language)
        {
            return;
        }

        TraceEventMgr.Instance.TraceClickData(ClickPageType.Chat, language.BiName);
        Player.ChatSystem?.SetLanguageId(language.Id);
    }
}
