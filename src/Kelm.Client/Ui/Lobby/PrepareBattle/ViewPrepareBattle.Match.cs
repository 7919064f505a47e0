namespace Kelm.Game;

// The match button, and what takes its place in a team and while matching.
public sealed partial class ViewPrepareBattle
{
    private bool mClickMatchEnable = true;
    private bool mEnableShowMatchBtnFinger = true;
    private UIEffect? mStartMatchEffect;

    // The search has ended, for a match found or for none, and the mark stays up until that is known.
    private bool mIsSearchEnding;

    private static bool IsMatching => Player.MatchSystem?.IsMatching ?? false;

    private static bool IsMatchFound => MatchBattleSystem.Instance.MatchInfo is not null;

    // A found match goes on to its battle while the game reaches the battle's server, which takes frames: the button
    // would stand idle meanwhile, as if the search had come to nothing. A search ends before its match is handed on,
    // so this waits for the end of the frame; a match that the game then gives up on brings the button back.
    public override void LateUpdate()
    {
        if (mIsSearchEnding && !IsMatchFound)
        {
            mIsSearchEnding = false;
            UpdateBtnMatchState();
        }
    }

    private static bool IsNewToBattles()
    {
        var battles = Table.Instance.GetGuideOptionProp(GuideOptionType.ShowBtnMatchLevelCount)?.Value ?? 0;
        return Record is { } record && !(record.FightDataInfo?.BattleInfo?.TotalCount > battles);
    }

    private void InstallMatch()
    {
        Shows(EEventType.UpdateMatchingState, e =>
        {
            SetLock(e.bool1);
            mIsSearchEnding = !e.bool1;
            UpdateBtnMatchState();
        });
        Shows(EEventType.UpdatePrepareBattleClickMatchEnable, e => mClickMatchEnable = e.bool1);
        OnGuideSwitch(
            EEventType.UpdateShowMatchBtnFingerEnable,
            isOn => mEnableShowMatchBtnFinger = isOn,
            UpdateShowMatchBtnFinger
        );
    }

    private void UpdateBtnMatchState()
    {
        if (IsMatching || mIsSearchEnding)
        {
            ShowMatchControl(mScript.rectMatching);
        }
        else if (Player.TeamSystem?.TeamInfo is not { Members.Count: > 1 } team || !Player.TeamSystem.IsInTeam())
        {
            ShowMatchControl(mScript.btnMatch);
        }
        else if (team.Members.TryGetValue(Player.GetUID(), out var self))
        {
            ShowMatchControl(self.Prepare ? mScript.btnCancelPrepare : mScript.btnPrepare);
        }
    }

    private void ShowMatchControl(Component shown)
    {
        foreach (
            var control in (Component[])
                [mScript.btnMatch, mScript.btnPrepare, mScript.btnCancelPrepare, mScript.rectMatching]
        )
        {
            UIUtils.SetActive(control, control == shown);
        }
    }

    private void OnClickBtnMatch()
    {
        if (!mClickMatchEnable)
        {
            return;
        }

        if (Player.TeamSystem is { } team && team.IsInTeam())
        {
            team.PrepareTeam(true);
        }
        else
        {
            PrepareBattleMgr.Instance.StartBattle();
        }

        Trace(ClickAreaType.BtnReady);
    }

    private void OnClickPrepare(bool prepare)
    {
        ShowMatchControl(prepare ? mScript.btnCancelPrepare : mScript.btnPrepare);
        Player.TeamSystem?.PrepareTeam(prepare);
        Trace(prepare ? ClickAreaType.BtnReady : ClickAreaType.BtnCancelReady);
    }

    private void MatchAgainIfAsked()
    {
        if (Player.BattleAgainSystem is not { } again || !again.GetAutoMatch())
        {
            return;
        }

        if (!IsMatching)
        {
            OnClickBtnMatch();
        }

        again.SetAutoMatch(false);
    }

    private void UpdateShowMatchBtnFinger()
    {
        if (mEnableShowMatchBtnFinger)
        {
            mStartMatchEffect ??= AttachEffect(EUIEffectType.StartMatchEffect, mScript.startMatchRect);
        }

        UIUtils.SetActive(mScript.startMatchRect, mEnableShowMatchBtnFinger && IsNewToBattles());
    }
}
