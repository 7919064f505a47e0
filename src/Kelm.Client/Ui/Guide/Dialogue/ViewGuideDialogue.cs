namespace Kelm.Game;

/// <summary>A conversation of the tutorial, line by line, with the speaker's portrait.</summary>
public sealed class ViewGuideDialogue : GuideView<ScriptGuideDialogue>
{
    private IReadOnlyList<GuideDialogueProp> mGuideDailogueProps = [];
    private int mCurDialogueIndex;
    private bool mIsOnClose;

    public override void OnInstall()
    {
        (mSecondViewBGType, mClickBGEnable) = (ESecondViewBGType.Black, false);
        OpensOn(EEventType.CreateGuideDialogue, EEventType.CloseGuideDialogue);
    }

    protected override void InitScript()
    {
        Listen(mScript.btnNext, OnNextDialog);
        Listen(mScript.btnSkip, WaitCloseAnimEnd);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        (mGuideDailogueProps, mCurDialogueIndex, mIsOnClose) = (
            Table.Instance.GetGuideDialogueProp(e.int1) ?? [],
            0,
            false
        );
        if (mGuideDailogueProps is [var first, ..])
        {
            ShowContent(first);
        }
        else
        {
            SLogger.InfoFormat(
                "ViewGuideDialogue.OnCreateData can not get guide info in guide_dialogue.xlsx ,gruopId :{0}",
                e.int1
            );
        }
    }

    protected override void OnOpenAnimation() => Play(mScript.animOpen, "guide_dialogue_in", OnOpenAnimationFinish);

    private void ShowContent(GuideDialogueProp line)
    {
        mScript.dialogContent.Value = LanMgr.Instance.GetText(line.TextId);
        mScript.textName.Value = LanMgr.Instance.GetText(line.NameId);
        if (Enum.IsDefined(line.RolePosType))
        {
            var isRight = line.RolePosType == GuideDialogueRolePosType.Right;
            UIUtils.SetActive(mScript.imgRoleBgLeft, !isRight);
            UIUtils.SetActive(mScript.imgRoleBgRight, isRight);
            SetSprite(
                isRight ? mScript.imgRoleBgRight : mScript.imgRoleBgLeft,
                $"/res/ui/sprite/guide_dialogue/{line.RoleAsset}.png"
            );
        }
        mScript.mainRect.AnchoredPosition = new(line.OffsetX, line.OffsetY);
        if (line.AudioId != 0)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(line.AudioId);
        }
    }

    private void OnNextDialog()
    {
        if (++mCurDialogueIndex < mGuideDailogueProps.Count)
        {
            ShowContent(mGuideDailogueProps[mCurDialogueIndex]);
        }
        else
        {
            WaitCloseAnimEnd();
        }
    }

    private void WaitCloseAnimEnd()
    {
        if (mIsOnClose)
        {
            return;
        }

        mIsOnClose = true;
        Play(mScript.animOpen, "guide_dialogue_out", OnClose);
    }
}
