namespace Kelm.Game;

/// <summary>
/// Shows the latency, and opens the lag tip in a battle while it is high. In a fight, a server that sends no frames
/// counts as one that answers late, however quick its link: the player sees that the battle waits.
/// </summary>
public sealed class NetworkMsShow : TextOverlay
{
    private const int GoodMs = 100;
    private const int TolerableMs = 250;

    private static readonly Color Green = Color.FromRgb(0x5BE36A);
    private static readonly Color Yellow = Color.FromRgb(0xFFC531);
    private static readonly Color Red = Color.FromRgb(0xFF5468);

    private float mTickInterval;

    public void SetIconWifi(int ms)
    {
        if (MatchBattleSystem.Instance.IsStart)
        {
            EventMgr.Instance.Dispatch(
                ms <= TolerableMs ? EEventType.CloseNetConnectTips : EEventType.CreateNetConnectTips
            );
        }

        Label.Value = $"{ms}ms";
        Label.Color = ms switch
        {
            <= GoodMs => Green,
            <= TolerableMs => Yellow,
            _ => Red,
        };
    }

    // Counts frames rather than time.
    protected override void OnUpdate()
    {
        // A figure from before the game started over would stand over the launcher as if measured there.
        if (!LoginSystem.Instance.IsLogin())
        {
            Label.Value = "";
            mTickInterval = 0;
            return;
        }

        mTickInterval += Time.FixedDelta;
        if (mTickInterval < 1)
        {
            return;
        }

        mTickInterval = 0;
        SetIconWifi(Math.Max(NetMgr.Instance.GetPing(), MatchBattleSystem.Instance.QuietMilliseconds));
    }
}
