/*
 * Shows the own hero's trips between the halves, the stay in the enemy's half and the warning that
 * the own half is invaded. InstallInvasion ties battle events to the handlers. A transfer event
 * starts the bar through StartTransfer, and a break event or EndInvasion removes it. On a
 * successful invasion BeginInvasion clears the last stay, then builds the kill marks and the
 * countdown; a successful return calls EndInvasion. Events about other heroes only change a
 * team-mate's row or the warning.
 */
using static Kelm.Game.EEventType;

namespace Kelm.Game;

public sealed partial class ViewBattleInfo
{
    private const float InvadeBarWidth = 266;
    private const int InvadeBarTickMs = 100;
    private const int InvadeWarningSeconds = 5;
    private const float TitleAloneMargin = 16;
    private const string ActiveTransferTextId = "battle_invade_active_back";
    private const string PassiveTransferTextId = "battle_invade_passive_back";
    private static readonly Color InvadeWarningColor = Color.FromRgb(0xFF0000);

    private readonly List<BattleInvadeKillItem> mInvadeKillItems = [];
    private Tween? mInvadeBarSequence;
    private Tween? mInvadeTimeSequence;
    /// <summary>
    /// Read only when an invasion begins, so a change during a stay takes effect with the next one.
    /// </summary>
    private bool mEnableShowInvadeInfo = true;

    // The template's room for the marks and the countdown, taken before the plate first shrinks round its title.
    private (Vector2 PlateSize, Vector2 TitlePlace)? mFilledStayGroup;

    /// <summary>
    /// The bar of the own hero's trip to or from the other half, and its label over it, while they show; the notices
    /// under them wait unseen.
    /// </summary>
    public RectTransform[] GetShownInvadeBar() =>
        IsShowing() && IsResLoadFinish() && mScript.rectInvade.SceneObject.ActiveSelf
            ? [mScript.rectInvade, mScript.textInvadeBar.RectTransform]
            : [];

    /// <summary>
    /// An InvadeFactionType of Max stands for a hero who is not invading. Without a hero the
    /// comparison is with null and gives false.
    /// </summary>
    private static bool IsSelfAtHome =>
        Mirror.GetHeroInfo(Mirror.GetSelfHeroEid())?.InvadeFactionType == (int)FactionType.Max;

    private void InstallInvasion()
    {
        Shows(UpdateInvadeInfoEnable, e => mEnableShowInvadeInfo = e.bool1);
        Shows(BattleInvadeSuccess, e => OnBattleInvadeSuccess(e.int1));
        Shows(BattleInvadeBackSuccess, e => OnBattleInvadeBackSuccess(e.int1));
        ShowsOwn(BattleStartInvade, _ => OnBattleStartInvade());
        ShowsOwn(BattleBreakInvade, _ => OnBattleBreakInvade());
        ShowsOwn(BattleStartInvadeBack, e =>
            StartTransfer(e.bool1 ? PassiveTransferTextId : ActiveTransferTextId, e.int2, e.int3)
        );
        ShowsOwn(BattleBreakInvadeBack, _ => EndTransfer());
        ShowsOwn(BattleInvadeKillCountChange, e => UpdateInvadeInfo(e.int2));

        // Passes on only events whose int1 is the own hero, so the handlers need no check of their
        // own.
        void ShowsOwn(EEventType type, CoreEventHandler handler) => Shows(type, e =>
            {
                if (Mirror.IsSelfHero(e.int1))
                {
                    handler(e);
                }
            });
    }

    private void OnBattleStartInvade()
    {
        // Starts from an empty bar and the configured time, whereas the event for the way back
        // brings its own total and time done.
        StartTransfer(ActiveTransferTextId, HudUtils.InvadeOption(InvadeOptionType.InvadeNeedTime), doneMs: 0);
        HudUtils.PlaySound(GlobalType.InvadeDeliverySoundId);
    }

    private void OnBattleBreakInvade()
    {
        EndTransfer();
        // The delivery sound was started with the transfer and would otherwise play on after the
        // break.
        AudioMgr.Instance.SoundMgr.StopSound(Table.Instance.GetGlobalInt(GlobalType.InvadeDeliverySoundId));
    }

    // The bar runs on the client's own clock; the battle's events only start and end it.
    private void StartTransfer(string textId, int totalMs, int doneMs)
    {
        mScript.textInvadeBar.Value = LanMgr.Instance.GetText(textId);
        UIUtils.SetActive(mScript.rectInvade, true);
        // A former tween must stop first, or two would set the width of the same bar.
        mInvadeBarSequence?.Kill();
        // The lambda captures the parameter doneMs, which thus keeps the progress from tick to
        // tick.
        mInvadeBarSequence = HudUtils
            .Every(InvadeBarTickMs / 1000f, () => Draw(doneMs += InvadeBarTickMs))
            .SetFixedStep();
        // Must follow the assignment above: if the time done already exceeds the total, Draw kills
        // the tween held in the field.
        Draw(doneMs);

        void Draw(int done)
        {
            mScript.imgInvadeNeedTime.RectTransform.SetSize(
                Axis.Horizontal,
                InvadeBarWidth * Math.Min(HudUtils.Fraction(done, totalMs), 1)
            );
            // Stops one tick past the end: with a total of 2000 ms the tick at 2000 still runs on
            // and the one at 2100 kills the tween. The bar stays visible until EndTransfer.
            if (done > totalMs)
            {
                mInvadeBarSequence?.Kill();
            }
        }
    }

    private void EndTransfer()
    {
        UIUtils.SetActive(mScript.rectInvade, false);
        mInvadeBarSequence?.Kill();
    }

    private void OnBattleInvadeSuccess(int eid)
    {
        if (Mirror.GetHeroInfo(eid) is not { } hero)
        {
            return;
        }

        if (!Mirror.IsSameFaction(hero.FactionType))
        {
            // An enemy's arrival concerns the viewer only while the own hero is at home; during an
            // own invasion the warning stays off.
            UIUtils.SetActive(mScript.rectBeInvade, IsSelfAtHome);
        }
        else if (!Mirror.IsSelfHero(eid))
        {
            mPartners.Find(eid)?.UpdateHeroInvadeState(true);
        }
        else
        {
            BeginInvasion(hero.InvadeTimeStamp);
        }
    }

    private void BeginInvasion(int since)
    {
        // Clears the transfer bar, marks and countdown of an earlier stay, so that neither marks
        // nor tweens pile up.
        EndInvasion();
        UIUtils.SetActive(mScript.rectBeInvade, false);
        UIUtils.SetActive(mScript.rectInvadeBg, true);
        mScript.textInvadeTime.Value = "";
        UIUtils.SetActive(mScript.rectInvadeInfoNode, true);
        LayOutStayGroup(mEnableShowInvadeInfo);
        // With the filling turned off the stay group shows without marks or a countdown.
        if (!mEnableShowInvadeInfo)
        {
            return;
        }

        // A mark that cannot be created is left out, so the list may hold fewer than the
        // configured maximum.
        for (var i = HudUtils.InvadeOption(InvadeOptionType.MaxKill); i > 0; i--)
        {
            if (
                CreateItem<BattleInvadeKillItem>(ESubItemType.BattleInvadeKillItem, mScript.rectInvadeKillContent) is
                { } mark
            )
            {
                mInvadeKillItems.Add(mark);
            }
        }
        (mScript.textInvadeTime.Value, mScript.textInvadeTime.Color) = (
            $"{HudUtils.InvadeSecondsLeft(since)}S",
            Color.White
        );
        // Each tick works out the seconds left from the start stamp instead of counting down, so
        // late ticks do not add up to an error.
        mInvadeTimeSequence = HudUtils.Every(1, () => InvadeTimeTick(HudUtils.InvadeSecondsLeft(since))).SetFixedStep();
    }

    /// <summary>
    /// Gives the stay group its room for the marks and the countdown, or, with nothing to fill it, shrinks its plate
    /// round the title alone, so that no empty box shows.
    /// </summary>
    private void LayOutStayGroup(bool isFilled)
    {
        // The title's size sets the shrunken plate: a title of 100 by 30 gives 100 + 2 * 16 = 132
        // by 30 + 16 = 46, with the title moved to its anchor.
        var (plate, title) = (mScript.rectInvadeInfoNode, mScript.textInvadeTitle.RectTransform);
        mFilledStayGroup ??= (plate.SizeDelta, title.AnchoredPosition);
        (plate.SizeDelta, title.AnchoredPosition) = isFilled
            ? mFilledStayGroup.Value
            : (new(title.SizeDelta.X + 2 * TitleAloneMargin, title.SizeDelta.Y + TitleAloneMargin), Vector2.Zero);
    }

    private void InvadeTimeTick(int left)
    {
        mScript.textInvadeTime.Value = $"{left}S";
        // From 5 seconds down, each tick pulses and sounds. The red stays until BeginInvasion sets
        // white again.
        if (left <= InvadeWarningSeconds)
        {
            mScript.textInvadeTime.Color = InvadeWarningColor;
            HudUtils.Pulse(mScript.textInvadeTime.Transform, scale: 1.5f, PulseSeconds, PulseSeconds);
            HudUtils.PlaySound(GlobalType.InvadeBackTimeCountDownSoundId);
        }
        if (left == 0)
        {
            mInvadeTimeSequence?.Kill();
        }
    }

    private void UpdateInvadeInfo(int killCount)
    {
        // Lights the marks from the first one up to the count. A count above the number of marks
        // lights none: with three marks, 2 lights the first two and 4 does nothing. The list is
        // also empty when the filling is turned off.
        for (var i = 0; i < killCount && killCount <= mInvadeKillItems.Count; i++)
        {
            mInvadeKillItems[i].Light();
        }
    }

    private void OnBattleInvadeBackSuccess(int eid)
    {
        if (Mirror.GetHeroInfo(eid) is not { } hero)
        {
            return;
        }

        if (!Mirror.IsSameFaction(hero.FactionType))
        {
            UIUtils.SetActive(mScript.rectBeInvade, false);
        }
        else if (!Mirror.IsSelfHero(eid))
        {
            mPartners.Find(eid)?.UpdateHeroInvadeState(false);
        }
        else
        {
            // The stay countdown ends on every return, also on one that errs below: left running under the hidden
            // group, its last seconds would go on sounding.
            EndInvasion();
            var faction = Mirror.GetSelfFactionType();
            if (Mirror.GetTeamInfo(faction) is null)
            {
                SLogger.Error("TeamInfo is null");
                UIUtils.SetActive(mScript.rectBeInvade, false);
            }
            else if (Mirror.GetHeroInfo(Mirror.GetSelfHeroEid()) is null)
            {
                SLogger.Error("selfEntityInfo is null");
                UIUtils.SetActive(mScript.rectBeInvade, false);
            }
            else
            {
                // BeginInvasion hid the warning, so it is worked out afresh on return: it shows
                // only if the hero is home and the team is still invaded. A missing invade system
                // counts as not invaded.
                UIUtils.SetActive(
                    mScript.rectBeInvade,
                    IsSelfAtHome && Mirror.BattleInvadeSystem?.IsTeamBeInvade(faction) == true
                );
            }
        }
    }

    /// <summary>
    /// Runs before a new stay, on return and on closing, so it has to work when no bar or countdown
    /// was ever started.
    /// </summary>
    private void EndInvasion()
    {
        EndTransfer();
        UIUtils.SetActive(mScript.rectInvadeInfoNode, false);
        UIUtils.SetActive(mScript.rectInvadeBg, false);
        mInvadeKillItems.ReleaseAll();
        mInvadeTimeSequence?.Kill();
        HudUtils.StopPulse(mScript.textInvadeTime.Transform);
    }
}
