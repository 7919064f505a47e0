using ProtoPkg;

namespace Kelm.Game;

/// <summary>Makes the envelopes of requests.</summary>
public static class SendUtils
{
    /// <summary>The command id is the field number of the body's case.</summary>
    public static Msg CreateMsg(CSBody body) =>
        new()
        {
            Head = new() { Cmd = (int)body.CsBodyCase },
            CsBody = body,
        };
}
