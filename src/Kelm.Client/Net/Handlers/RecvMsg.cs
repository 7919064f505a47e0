using ProtoPkg;
using Cmd = ProtoPkg.CSBody.CsBodyOneofCase;

namespace Kelm.Game;

/// <summary>
/// What the client does with each reply and notification. A handler skips what needs a body that did not come, or a
/// system of a player who is not signed in.
/// </summary>
public static partial class RecvMsg
{
    public static IEnumerable<Route> Routes =>
        [.. Login(), .. Role(), .. Matching(), .. Fight(), .. Cards(), .. Awards(), .. Social(), .. Teams(), .. Chat()];

    private static PlayerSystem Player => PlayerSystem.Instance;

    /// <summary>The answer to a request that the player waited for: it first lifts the mask.</summary>
    private static Route Masked(Cmd cmd, Action<Msg>? handle = null) => Masked(cmd, null, handle);

    /// <inheritdoc cref="Masked(Cmd, Action{Msg})"/>
    private static Route Masked(Cmd cmd, string? failureFormat, Action<Msg>? handle = null) => new(cmd, msg =>
        {
            Post(EEventType.CloseMask);
            LogFailure(msg, failureFormat);
            handle?.Invoke(msg);
        });

    /// <summary>
    /// The answer to a request that the player waited for, which lifts the mask, or to one that the game sent of itself,
    /// which its system takes.
    /// </summary>
    private static Route MaskedOrOwn(Cmd cmd, Action<Msg> own) => new(cmd, msg =>
        {
            if (MsgHandler.Instance.IsOwn(msg))
            {
                own(msg);
            }
            else
            {
                Post(EEventType.CloseMask);
            }
        });

    private static Route Ignored(Cmd cmd) => new(cmd, static _ => { });

    private static Action<Msg> With<TBody>(Func<CSBody, TBody?> select, Action<TBody> handle)
        where TBody : class =>
        msg =>
        {
            if (msg.CsBody is { } body && select(body) is { } found)
            {
                handle(found);
            }
        };

    private static Action<Msg> OnSuccess(Action<Msg> handle) =>
        msg =>
        {
            if (msg.Head.Ret == 0)
            {
                handle(msg);
            }
        };

    private static void LogFailure(Msg msg, string? format)
    {
        if (msg.Head.Ret != 0 && format is not null)
        {
            SLogger.ErrorFormat(format, msg.Head.Ret);
        }
    }

    private static void Post(EEventType type) => EventMgr.Instance.Dispatch(type);

    private static void ShowTip(string key) => UIUtils.CreateCommonTips(LanMgr.Instance.GetText(key));

    /// <summary>A command and its handler.</summary>
    public sealed record Route(Cmd Cmd, Action<Msg> Handle);
}
