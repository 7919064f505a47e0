/*
 * Puts a message on a label over a background and runs a timed sequence that ends in Clear, which
 * empties and hides the band.
 */
namespace Kelm.Game;

/// <summary>One of the places where a level's messages show. A new message replaces the one before.</summary>
internal sealed class LevelBroadcastBand(RectTransform background, Text label)
{
    private const float PulseScale = 1.5f;

    private Sequence? mSequence;

    public void Show(LevelBroadcastProp message)
    {
        if (LanMgr.Instance.GetText(message.TextId) is { Length: > 0 } text)
        {
            label.Value = text;
        }

        UIUtils.SetActive(background, true);
        // The old sequence must be stopped first: left running, it would call Clear at its end and
        // blank the new message early.
        Stop();

        // The table's durations are in milliseconds: a ScaleDuration of 600 gives 0.6, split into
        // 0.3 up and 0.3 back down.
        var scaleSeconds = message.ScaleDuration / 1000f;
        mSequence = Tweens.Sequence().OnComplete(Clear);
        if (message.AnimationMode == LevelBroadcastMode.Scale)
        {
            mSequence
                .Append(label.Transform.TweenScale(PulseScale, scaleSeconds / 2))
                .Append(label.Transform.TweenScale(1, scaleSeconds / 2))
                .AppendInterval(message.StayDuration / 1000f);
        }
        else
        {
            mSequence.AppendInterval(scaleSeconds);
        }
    }

    public void Clear()
    {
        Stop();
        label.Value = "";
        UIUtils.SetActive(background, false);
    }

    private void Stop()
    {
        mSequence?.Kill();
        label.Transform.LocalScale = Vector3.One;
    }
}
