/*
 * Holds the controls that ChatItem fills; one gender image shows at a time, and the sending and
 * failure marks are both hidden in any other state.
 */
namespace Kelm.Game;

/// <summary>The controls of a message's row.</summary>
public sealed class ScriptChatItem : ScriptBase
{
    public required Button btnDetail;
    public required Image icon;
    public required Image imgGenderMale;
    public required Image imgGenderFemale;
    public required Image imgGenderSecret;
    public required Image rankIcon;
    public required Text nickName;
    public required RectTransform sendingState;
    public required RectTransform sendFailureState;
    public required Button btnResend;
    public required Text content;
}
