/*
 * Shows the first line of a dialogue group in a corner and swaps it when an update arrives.
 * Opening fills the bubble at once, while SwitchToNextDialogue plays the out clip, changes the
 * content in its callback and then plays the in clip. mDialogueGroupId holds the newest id asked
 * for, even before its line is on show.
 */
namespace Kelm.Game;

/// <summary>One line of the guide's in a corner of the screen, while the game goes on.</summary>
public sealed class ViewGuideDialogueTips : GuideView<ScriptGuideDialogueTips>
{
    private const string InClip = "guide_dialogue_tips_in";
    private const string OutClip = "guide_dialogue_tips_out";

    private int mDialogueGroupId;

    public override void OnInstall()
    {
        (mLayerType, mClickBGEnable) = (EViewLayerType.High, false);
        OpensOn(EEventType.CreateGuideDialogueTips, EEventType.CloseGuideDialogueTips);
        UpdatesOn(EEventType.UpdateGuideDialogueTips, EEventType.CreateGuideDialogueTips, SwitchToNextDialogue);
    }

    protected override void OnCreateData(CoreEvent e) => UpdateDialogue(TakeOpeningId(e));

    protected override void OnOpenAnimation() => Play(mScript.animOpenAndClose, InClip, OnOpenAnimationFinish);

    protected override void OnCloseAnimation()
    {
        // A close may come while a switch is still playing its out clip, with the old line in the
        // bubble; this puts in the newest one, as the Play below replaces the callback that would
        // have.
        UpdateDialogue(mDialogueGroupId);
        Play(mScript.animOpenAndClose, OutClip, OnCloseAnimationFinish);
    }

    private void SwitchToNextDialogue(int id)
    {
        mDialogueGroupId = id;
        Play(mScript.animOpenAndClose, OutClip, () =>
        {
            UpdateDialogue(id);
            mScript.animOpenAndClose.Play(InClip);
        });
        // The switch has replaced the wait that would have ended an opening.
        OnOpenAnimationFinish();
    }

    private void UpdateDialogue(int id)
    {
        mDialogueGroupId = id;
        // Only the group's first line is used. A missing or empty group leaves the former text and
        // place as they were.
        if (Table.Instance.GetGuideDialogueProp(id) is not [var line, ..])
        {
            SLogger.Info("ViewGuideDialogueTips.UpdateDialogue args illega");
            return;
        }
        mScript.textContent.Value = LanMgr.Instance.GetText(line.TextId);

        // On the right the bubble is mirrored, and its text once more.
        var corner = GuidePointing.CornerOf(line.AnchorType) ?? new(0, 1);
        mScript.rectRoot.AnchorMin = mScript.rectRoot.AnchorMax = corner;
        // With corner.X at 0 nothing turns; at 1 root and text each turn 180 degrees, and the
        // text, turned twice, reads normally.
        mScript.rectRoot.LocalRotation = mScript.textContent.Transform.LocalRotation = Quaternion.Euler(
            0,
            corner.X * 180,
            0
        );
        mScript.rectRoot.AnchoredPosition = new(line.OffsetX, line.OffsetY);
        if (line.AudioId != 0)
        {
            AudioMgr.Instance.SoundMgr.PlaySound(line.AudioId);
        }
    }
}
