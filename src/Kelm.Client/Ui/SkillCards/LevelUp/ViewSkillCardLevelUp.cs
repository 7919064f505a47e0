/*
 * Plays the result of a card upgrade. OnCreateData takes the card and its two levels from the
 * event, draws the card through ShowCard, and runs both counters on one sequence, mSequence, which
 * also unlocks closing. Missing table rows leave parts of the screen undrawn but still let it be
 * closed. OnCloseData releases the card item and kills the sequence.
 */
using static Kelm.Game.SkillCardRows;

namespace Kelm.Game;

/// <summary>Celebrates an upgrade: the card at its new level, and its health and attack counting up.</summary>
public sealed class ViewSkillCardLevelUp : ViewBase<ScriptSkillCardLevelUp>
{
    private const float CountSeconds = 1;
    private const float LockedSeconds = 1.5f;

    private SkillCardItem? mSkillCardItem;
    private Sequence? mSequence;

    public override void OnInstall()
    {
        mMoldType = EViewMoldType.Second;
        (mAsyncLoadEnable, mClickBGEnable) = (false, false);
        OpensOn(EEventType.CreateSkillCardLevelUp, EEventType.CloseSkillCardLevelUp);
    }

    protected override void InitScript() => Listen(mScript.btnBg, OnClose);

    protected override void OnCreateData(CoreEvent e)
    {
        // The sender must put the new level before the old one; swapped, the counters would run
        // downwards.
        var (cardId, nowLevel, oldLevel) = (e.int1, e.int2, e.int3);
        AllowClosing(false);
        // Built before the level rows are looked up, so that the early return below still leaves
        // the callback that unlocks the screen.
        mSequence = Tweens.Sequence().InsertCallback(LockedSeconds, () => AllowClosing(true));
        ShowCard(cardId, nowLevel, oldLevel);

        if (
            Table.Instance.GetSkillCardLevel(cardId, oldLevel) is not { } old
            || Table.Instance.GetSkillCardLevel(cardId, nowLevel) is not { } now
        )
        {
            return;
        }

        // Both counters start at 0 and run side by side for one second, so closing unlocks half a
        // second after they end.
        mSequence
            .Insert(
                0,
                CountUp(
                    mScript.textNowHp,
                    mScript.textNextHp,
                    mScript.imgNowHp,
                    mScript.imgNextHp,
                    old.Health,
                    now.Health,
                    MaxHp
                )
            )
            .Insert(
                0,
                CountUp(
                    mScript.textNowAtk,
                    mScript.textNextAtk,
                    mScript.imgNowAtk,
                    mScript.imgNextAtk,
                    old.Attack,
                    now.Attack,
                    MaxAtk
                )
            );
    }

    protected override void OnCloseData()
    {
        // The item is null if ShowCard found no card or skill. Killing the sequence keeps its
        // callbacks from writing to the controls after closing.
        mSkillCardItem?.Release();
        mSequence?.Kill();
        (mSkillCardItem, mSequence) = (null, null);
    }

    /// <summary>Pours the gain into the value and its bar.</summary>
    private static Tween CountUp(
        Text value,
        Text gain,
        Image bar,
        Image nextBar,
        int oldUnits,
        int newUnits,
        int maxUnits
    )
    {
        // Integer division drops the hundredths: health 1250 to 1480 with a maximum of 5000 gives
        // from 12, to 14 and max 50, so the gain reads +2 and the bar fills from 0.24 to 0.28.
        var (from, to, max) = (oldUnits / UnitsPerPoint, newUnits / UnitsPerPoint, maxUnits / UnitsPerPoint);
        Show(from);
        // Set after Show, which writes the same text without the sign.
        gain.Value = $"+{to - from}";
        UIUtils.SetActive(gain, true);
        nextBar.FillAmount = Share(to, max);
        return Tweens.To(() => from, Show, to, CountSeconds).OnComplete(() => UIUtils.SetActive(gain, false));

        void Show(float points)
        {
            value.Value = $"{(int)points}";
            gain.Value = $"{(int)(to - points)}";
            bar.FillAmount = Share(points, max);
        }
    }

    private void ShowCard(int cardId, int nowLevel, int oldLevel)
    {
        if (
            Table.Instance.GetSkillCardProp(cardId) is not { } card
            || Table.Instance.GetSkillProp(card.SkillId) is not { } skill
        )
        {
            return;
        }

        mScript.textName.Value = LanMgr.Instance.GetText(skill.NameTextId);
        mSkillCardItem = SkillCardItem.Create(
            this,
            mScript.rectSkillItem,
            card,
            PrepareBattleMgr.Instance.GetSkillCardInfo(cardId),
            isShowRankScore: false
        );
        mSkillCardItem?.UpdateItem(card, nowLevel);

        // The level reaches the record before the pieces do, so those just spent are still counted.
        if (CostFrom(cardId, nowLevel) is { } next && CostFrom(cardId, oldLevel) is { } paid)
        {
            // Holding 30 with 20 just paid and 50 needed next passes 10 and 50. Where there is no
            // next cost, as at the top level, this step is skipped.
            mSkillCardItem?.UpdateSkillCardPiecesInfo(PiecesHeld(cardId) - paid.CostPieceNum, next.CostPieceNum);
        }
    }

    /// <summary>The price of going up from a level; a missing level row is logged with the level, since two are read.</summary>
    private static SkillCardUpgradeCost? CostFrom(int cardId, int level)
    {
        // Returning here also keeps UpgradeCost from logging the same missing row again without
        // its level.
        if (Table.Instance.GetSkillCardLevel(cardId, level) is null)
        {
            SLogger.ErrorFormat("skillCardLevel is null, skillCardId:{0}, level:{1}", cardId, level);
            return null;
        }

        return UpgradeCost(cardId, level);
    }

    private void AllowClosing(bool isAllowed)
    {
        mScript.btnBg.Interactable = isAllowed;
        UIUtils.SetActive(mScript.textContinue, isAllowed);
    }
}
