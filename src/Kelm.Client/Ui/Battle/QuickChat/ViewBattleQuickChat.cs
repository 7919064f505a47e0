/*
 * Builds a list of messages from the table, sends the chosen one as a battle command and shows the
 * cooldown. OnCreateData creates the items and hands each the Send method as its click callback.
 * Send folds the list, stamps the battle time and issues the command, and Update then shrinks the
 * mask over the button until the cooldown has passed. The stamp is the shared state: while it is
 * null, Update does nothing.
 */
using ProtoComm;

namespace Kelm.Game;

/// <summary>The quick chat button and its fold-out list. A message travels as a battle command.</summary>
public sealed class ViewBattleQuickChat : ViewBase<ScriptBattleQuickChat>
{
    private readonly List<BattleQuickChatItem> mItems = [];

    // Both in milliseconds of battle time.
    private int mCDTime;
    /// <summary>
    /// Battle time of the last message, or null when no cooldown is running.
    /// </summary>
    private int? mCDTimeStamp;

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mUpdateEnable = true;
        OpensOn(EEventType.CreateBattleQuickChat, EEventType.CloseBattleQuickChat);
        Shows(EEventType.UpdateBtnChatPosition, e => ControlPlacement.Apply(mScript.rectChat, e));
        Shows(EEventType.UpdateRectChatSubView, e => ControlPlacement.Apply(mScript.content, e));
        Shows(EEventType.UpdateBattleQuickChatEnable, e => UIUtils.SetActive(mScript.rectChat, e.bool1));
    }

    public override void Update()
    {
        if (mCDTimeStamp is not { } sentAt)
        {
            return;
        }

        // With a cooldown of 5000, a message at 20000 and a battle time of 22000, 3000 remain and
        // the mask is filled to 0.6.
        var remaining = mCDTime + sentAt - BattleSystem.Instance.BattleTime;
        UIUtils.SetActive(mScript.maskImage, remaining > 0);
        if (remaining > 0)
        {
            mScript.maskImage.FillAmount = (float)remaining / mCDTime;
        }
        else
        {
            mCDTimeStamp = null;
        }
    }

    protected override void InitScript()
    {
        Listen(mScript.btnOpen, () => Fold(isOut: true));
        Listen(mScript.btnClose, () => Fold(isOut: false));
    }

    protected override void OnCreateData(CoreEvent e)
    {
        // A missing row gives 0, and then the Update call in Send already ends the cooldown.
        mCDTime = Table.Instance.GetChatOptionProp(ChatOptionType.BattleQuickChatCd)?.Value ?? 0;
        UIUtils.SetActive(mScript.maskImage, false);

        // The template is pooled, and the tutorial may have left the button hidden.
        UIUtils.SetActive(mScript.rectChat, true);
        foreach (var row in Table.Instance.m_BattleQuickChatProp.Values)
        {
            if (
                CreateItem<BattleQuickChatItem>(ESubItemType.BattleQuickChatItem, mScript.scrollRect.Content)
                is not { } item
            )
            {
                continue;
            }

            item.Init(row, Send);
            mItems.Add(item);
        }
        // Counts the items really created, not the table rows, so the list gives way to a pull
        // only when it has more than one page.
        mScript.scrollRect.MovementType =
            mItems.Count > mScript.SinglePageItemCount ? MovementType.Elastic : MovementType.Clamped;
        Fold(isOut: false);
    }

    protected override void OnCloseData()
    {
        mItems.ReleaseAll();
        // The next opening must not go on with this cooldown.
        mCDTimeStamp = null;
    }

    private void Fold(bool isOut)
    {
        UIUtils.SetActive(mScript.content, isOut);
        UIUtils.SetActive(mScript.btnClose, isOut);
        UIUtils.SetActive(mScript.btnOpen, !isOut);
    }

    private void Send(int id)
    {
        Fold(isOut: false);
        mCDTimeStamp = BattleSystem.Instance.BattleTime;
        // Raises the mask at once, so that the button is covered without waiting for the next
        // frame.
        Update();
        InputMgr.Instance.DoCommand(new() { CommandType = (int)OperateCommandType.QuickChat, Data = { id } });
        AudioMgr.Instance.SoundMgr.PlaySound(Table.Instance.GetGlobalInt(GlobalType.SendEmojiSoundId));
        if (BattleSystem.Instance.GetBattleData() is { } battle)
        {
            TraceEventMgr.Instance.TraceBattleQuickData($"{(FightMode)battle.FightMode}", battle.BattleUid, id);
        }
    }
}
