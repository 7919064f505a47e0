/*
 * Plays the lines of one dialogue group in order. OnCreateData loads the group named by e.int1 and
 * shows its first line; the next button advances mCurDialogueIndex, and ShowContent fills in text,
 * portrait, position and sound. Past the last line, or on skip, WaitCloseAnimEnd plays the closing
 * clip and calls OnClose when it ends. mIsOnClose keeps the two buttons from starting that clip
 * twice, and each opening resets it.
 */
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
        // With an empty group the view stays open without a line; the next button then raises the
        // index to 1, which is not below a count of 0, and so closes it.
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

    protected override void OnCloseData() => ReleaseRes();

    protected override void OnOpenAnimation() => Play(mScript.animOpen, "guide_dialogue_in", OnOpenAnimationFinish);

    private void ShowContent(GuideDialogueProp line)
    {
        mScript.dialogContent.Value = LanMgr.Instance.GetText(line.TextId);
        mScript.textName.Value = LanMgr.Instance.GetText(line.NameId);
        // Only the speaker's portrait stays loaded: the other side's goes back as soon as it is hidden, not with the
        // template, which stays pooled for seconds after the conversation.
        Image? speaker = line.RolePosType switch
        {
            GuideDialogueRolePosType.Right => mScript.imgRoleBgRight,
            GuideDialogueRolePosType.Left or GuideDialogueRolePosType.None => mScript.imgRoleBgLeft,
            _ => null,
        };
        foreach (var image in (Image[])[mScript.imgRoleBgLeft, mScript.imgRoleBgRight])
        {
            if (image == speaker)
            {
                UIUtils.SetActive(image, true);
                SetSprite(image, $"/res/ui/sprite/guide_dialogue/{line.RoleAsset}.png");
                continue;
            }

            SetSprite(image, null);
            // A side that the switch does not know leaves speaker null: both sprites are dropped,
            // but neither image is shown or hidden.
            if (speaker is not null)
            {
                UIUtils.SetActive(image, false);
            }
        }
        mScript.mainRect.AnchoredPosition = new(line.OffsetX, line.OffsetY);
        // An AudioId of 0 means that the line has no sound.
        if (line.AudioId != 0)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(line.AudioId);
        }
    }

    private void ReleaseRes()
    {
        SetSprite(mScript.imgRoleBgLeft, null);
        SetSprite(mScript.imgRoleBgRight, null);
    }

    private void OnNextDialog()
    {
        // Raised before the comparison: in a group of three lines the first two presses show
        // indexes 1 and 2, and the third reaches 3 and closes.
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
