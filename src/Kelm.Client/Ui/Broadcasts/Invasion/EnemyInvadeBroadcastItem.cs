/*
 * Shows an invading hero's icon and a countdown. Init fills the card, slides it in through the
 * base class and starts a one-second Tick, which rewrites the label, pulses it near the end and
 * calls SetDisappear at zero. The owner arranges overlapping cards with the mode and move methods,
 * and learns through Leaving that a card is going.
 */
namespace Kelm.Game;

/// <summary>An enemy on the player's side, with the seconds that they may still stay. The cards lie on each other.</summary>
public sealed class EnemyInvadeBroadcastItem : InvadeBroadcastItem<ScriptEnemyInvadeBroadcastItem>
{
    private const int WarningSeconds = 5;
    private const float PulseScale = 1.5f;
    private const float PulseSeconds = 0.5f;
    private const float BehindAlpha = 0.6f;
    private const string CalmColor = "#ffffff";
    private const string WarningColor = "#ff0000";

    private Sequence? mEnemySequence;
    private Sequence? mPulse;
    private Tween? mFrameMove;
    private int mEid;
    private int mInvadeTime;
    private int mInvadeTimeStamp;

    /// <summary>Raised while the card still counts as staying.</summary>
    public event Action<EnemyInvadeBroadcastItem>? Leaving;

    protected override RectTransform Content => mScript.content;
    protected override float ExitSeconds => mScript.enemyTeamExitDuration;

    /// <summary>
    /// The entity must have HeroInfo. Times are in milliseconds, and a missing MaxTime option
    /// counts as 0.
    /// </summary>
    public void Init(EntityInfo entityInfo)
    {
        mEid = entityInfo.Eid;
        mInvadeTime = Table.Instance.GetInvadeOption(InvadeOptionType.MaxTime)?.Value ?? 0;
        mInvadeTimeStamp = entityInfo.HeroInfo.InvadeTimeStamp;
        if (Table.Instance.GetHeroProp(entityInfo.HeroInfo.HeroId) is { } hero)
        {
            SetSprite(mScript.imgEnemyIcon, UIUtils.GetHeroCircleIcon(hero.Icon));
            mScript.textDesc.Value = LanMgr.Instance.GetText("battle_invading_desc");
            // Shows the full stay, such as 30S for 30000, until the first Tick a second later.
            mScript.textSingleTime.Value = $"{mInvadeTime / 1000}S";
        }
        // Tick turns the label red and OnLeave does not undo that, so the colour is set afresh
        // here.
        mScript.textSingleTime.Color = UIUtils.String2Color(CalmColor);
        SetStay(mScript.enemyTeamEnterDuration);

        // Endless, because the battle's clock may run behind this one.
        mEnemySequence = Tweens.Sequence().AppendInterval(1).AppendCallback(Tick).SetLoops(Tween.Endless);
    }

    public override void SetDisappear()
    {
        // The check keeps a second call from raising Leaving again. A handler must not call
        // SetDisappear on the same card, which is still staying and would raise the event once
        // more. A direct Release does not raise it.
        if (IsStaying)
        {
            Leaving?.Invoke(this);
        }

        base.SetDisappear();
    }

    public int GetEntityEid() => mEid;

    public void ChangeToSingleInfoMode() => SetMode(mScript.rectSinglePos, hasBackground: true, 1);

    public void ChangeToDoubleInfoMode() => SetMode(mScript.rectDoublePos, hasBackground: true, BehindAlpha);

    public void ChangeToFirstMode()
    {
        mScript.Rect.SetAsLastSibling();
        SetMode(mScript.rectSinglePos, hasBackground: false, 1);
    }

    public void MoveToLeft() => MoveTo(mScript.rectSinglePos);

    public void MoveToRight() => MoveTo(mScript.rectDoublePos);

    /// <summary>
    /// Runs when the card starts to leave and again on release, so each step must bear being
    /// repeated. The scale is reset because the pulse may be cut off halfway.
    /// </summary>
    protected override void OnLeave()
    {
        mEnemySequence?.Kill();
        mFrameMove?.Kill();
        mPulse?.Kill();
        mScript.textSingleTime.Transform.LocalScale = Vector3.One;
        UIUtils.SetActive(mScript.rectBg, false);
    }

    private void SetMode(RectTransform place, bool hasBackground, float iconAlpha)
    {
        // A move still running would drag the frame away from the place set here.
        mFrameMove?.Kill();
        mScript.rectFrame.AnchoredPosition = place.AnchoredPosition;
        UIUtils.SetActive(mScript.rectBg, hasBackground);
        mScript.imgEnemyIcon.Color = mScript.imgEnemyIcon.Color with { A = iconAlpha };
    }

    private void MoveTo(RectTransform place)
    {
        mFrameMove?.Kill();
        mFrameMove = mScript.rectFrame.TweenAnchoredX(place.AnchoredPosition.X, mScript.enemyTeamEnterDuration);
    }

    private void Tick()
    {
        // With a stamp of 100000, a stay of 30000 and a battle time of 125400, 4600 ms are left.
        // That rounds up to 5 and starts the warning. A time already past gives 0.
        var left = mInvadeTimeStamp + mInvadeTime - BattleSystem.Instance.BattleTime;
        var remaining = Math.Max(0, (int)MathF.Ceiling(left / 1000f));
        var label = mScript.textSingleTime;
        label.Value = $"{remaining}S";
        if (remaining <= WarningSeconds)
        {
            label.Color = UIUtils.String2Color(WarningColor);
            // A pulse takes 0.5 + 0.5 s, about as long as a tick, so the old one is stopped before
            // it can compete for the scale.
            mPulse?.Kill();
            mPulse = Tweens
                .Sequence()
                .Append(label.Transform.TweenScale(PulseScale, PulseSeconds))
                .Append(label.Transform.TweenScale(1, PulseSeconds));
        }
        if (remaining == 0)
        {
            SetDisappear();
        }
    }
}
