namespace Kelm.Game;

/// <summary>The controls of the public channel.</summary>
public sealed class ScriptChatLanguageChannel : ScriptBase
{
    public required DropDown languageDropDown;
}
