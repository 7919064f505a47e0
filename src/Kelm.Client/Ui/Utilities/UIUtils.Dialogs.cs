/*
 * Turns calls for dialogs, toasts, help and the player menu into events that carry their content.
 * Most go through Post, which gets an event, lets the caller's lambda fill its general-purpose
 * slots and dispatches it. What a slot means depends on the event type: int1 is the kind of dialog
 * for CreateConfirm, the character limit for CreateInputConfirm and the menu type for
 * CreateSecondMenuTips. A change to a slot here must therefore be matched where that event is
 * handled.
 */
using PlayerInfo = ProtoComm.PlayerInfo;

namespace Kelm.Game;

// Parameters that end in "Id" are language keys; the other texts are shown as they are.
public static partial class UIUtils
{
    private const string ConfirmTextId = "common_confirm";
    private const string CancleTextId = "common_cancle";

    /// <summary>
    /// Translates the title and both button texts before sending them, but passes the content as it
    /// is. The confirm action travels in object1 with its text in string3, the cancel action in
    /// object2 with its text in string4.
    /// </summary>
    public static void CreateConfirmUI(
        string? titleTextId,
        string? content,
        Action? mConfirmAction,
        string? sureBtnTextId = ConfirmTextId,
        Action? mCancleAction = null,
        string? cancleBtnTextId = CancleTextId
    ) => Post(EEventType.CreateConfirm, e =>
        {
            var texts = LanMgr.Instance;
            e.int1 = (int)EConfirmType.ESureAndCancle;
            (e.string1, e.string2) = (texts.GetText(titleTextId), content);
            (e.string3, e.object1) = (texts.GetText(sureBtnTextId), mConfirmAction);
            (e.string4, e.object2) = (texts.GetText(cancleBtnTextId), mCancleAction);
        });

    /// <summary>
    /// Unlike CreateConfirmUI it takes finished texts, not language keys, and fills no cancel
    /// slots.
    /// </summary>
    public static void CreateSingleConfirmUI(
        string? textTitle,
        string? textContent,
        Action? mConfirmAction = null,
        string? textSureBtn = null
    ) => Post(EEventType.CreateConfirm, e =>
        {
            e.int1 = (int)EConfirmType.ESingleSure;
            (e.string1, e.string2, e.object1) = (textTitle, textContent, mConfirmAction);
            // Null and "" both give the common confirm word, so a caller cannot ask for a blank
            // button.
            e.string3 = string.IsNullOrEmpty(textSureBtn) ? LanMgr.Instance.GetText(ConfirmTextId) : textSureBtn;
        });

    /// <summary>A notice that the player cannot close.</summary>
    public static void CreateNoBtnConfirmUI(string? title, string? content) =>
        Post(EEventType.CreateConfirm, e =>
            (e.int1, e.string1, e.string2) = ((int)EConfirmType.ENoBtn, title, content)
        );

    /// <param name="charsLimit">0 for no limit.</param>
    public static void CreateInputConfirmUI(
        string? titleId,
        string? sureBtnTextId,
        string? cancleBtnTextId,
        Action<string>? mConfirmAction,
        Action? mCancleAction = null,
        int charsLimit = 0
    ) => Post(EEventType.CreateInputConfirm, e =>
        {
            (e.int1, e.string1) = (charsLimit, titleId);
            (e.string2, e.object1) = (sureBtnTextId, mConfirmAction);
            (e.string3, e.object2) = (cancleBtnTextId, mCancleAction);
        });

    public static void CreateCommonTipsByLanId(string? textId) => CreateCommonTips(LanMgr.Instance.GetText(textId));

    /// <summary>A toast over a pop-up, which it keeps clear of, so that it hides none of the pop-up's words.</summary>
    public static void CreateCommonTipsByLanId(string? textId, RectTransform clearOf) =>
        CreateCommonTips(LanMgr.Instance.GetText(textId), clearOf);

    /// <summary>Shows a toast, in place of any that is still up.</summary>
    public static void CreateCommonTips(string? str, RectTransform? clearOf = null)
    {
        // The CreateCommonTipsByLanId overloads end up here as well, so a key whose text is empty
        // leaves a log entry and no toast.
        if (string.IsNullOrEmpty(str))
        {
            SLogger.Error("CreateCommonTips error, content is empty");
        }
        else
        {
            Post(EEventType.AddCommonTips, e => (e.string1, e.object1) = (str, clearOf));
        }
    }

    /// <summary>
    /// Sends the language key itself, not its text.
    /// </summary>
    public static void CreateHelp(string? descTextId) => EventMgr.Instance.Dispatch(EEventType.CreateHelp, descTextId);

    /// <summary>Opens the menu about another player at a point of the screen.</summary>
    public static void CreateSecondMenuTips(
        PlayerInfo? info,
        int type,
        float x,
        float y,
        bool bool1 = false,
        bool bool2 = false
    ) => Post(EEventType.CreateSecondMenuTips, e =>
        {
            (e.object1, e.int1) = (info, type);
            (e.float1, e.float2, e.bool1, e.bool2) = (x, y, bool1, bool2);
        });

    /// <summary>
    /// Does nothing, and never runs the fill, when no event can be had; the caller is not told.
    /// </summary>
    private static void Post(EEventType type, Action<CoreEvent> fill)
    {
        if (EventMgr.Instance.GetEvent() is not { } e)
        {
            return;
        }

        (e.type, e.handleType) = (type, ECoreEventHandleType.Unlimit);
        // Must come before Dispatch, so that the handlers find the slots filled.
        fill(e);
        EventMgr.Instance.Dispatch(e);
    }
}
