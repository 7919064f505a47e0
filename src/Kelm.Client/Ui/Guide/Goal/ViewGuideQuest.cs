/*
 * Shows one goal as a title and a description, and swaps it in place when the goal changes.
 * Opening fills the texts, then plays the in clip with the grow effect. A later update plays the
 * out clip, changes the texts while the panel is away, and plays the in clip again. All timed
 * steps share the single wait of GuideView, so a newer one cancels the older.
 */
namespace Kelm.Game;

/// <summary>The player's current goal in the tutorial.</summary>
public sealed class ViewGuideQuest : GuideView<ScriptGuideQuest>
{
    private const string InClip = "guide_quest_in";
    private const string OutClip = "guide_quest_out";

    private UIEffect? mGrowEffect;

    public override void OnInstall()
    {
        OpensOn(EEventType.CreateGuideQuest, EEventType.CloseGuideQuest);
        UpdatesOn(EEventType.UpdateGuideQuest, EEventType.CreateGuideQuest, OnSwitchQuest);
    }

    protected override void OnCreateData(CoreEvent e) => OnUpdateQuest(TakeOpeningId(e));

    protected override void OnOpenAnimation()
    {
        Play(mScript.animQuestInAndOut, InClip, OnOpenAnimationFinish);
        PlayEffect();
    }

    protected override void OnCloseAnimation() => Play(mScript.animQuestInAndOut, OutClip, OnCloseAnimationFinish);

    protected override void UpdateLayer() => SetChildLayer(mGrowEffect?.GetObj(), 1);

    protected override void OnRelease()
    {
        mGrowEffect?.Release();
        mGrowEffect = null;
    }

    private void OnSwitchQuest(int id)
    {
        // A second switch during the out clip replaces this callback: with 5 and then 6 in quick
        // succession, only 6 is filled in.
        Play(mScript.animQuestInAndOut, OutClip, () =>
        {
            OnUpdateQuest(id);
            mScript.animQuestInAndOut.Play(InClip);
            PlayEffect();
        });
        // The switch has replaced the wait that would have ended an opening.
        OnOpenAnimationFinish();
    }

    private void OnUpdateQuest(int id)
    {
        if (Table.Instance.GetGuideQuestProp(id) is not { } quest)
        {
            // An unknown id keeps the former texts, though the clips still run.
            return;
        }

        mScript.textQuestContent.Value = LanMgr.Instance.GetText(quest.QuestDescriptTextId);
        mScript.textQuestTitle.Value = LanMgr.Instance.GetText(quest.QuestTitleTextId);
    }

    private void PlayEffect()
    {
        // Fetched once and replayed for each later goal until OnRelease drops it.
        mGrowEffect ??= GetUIEffect(EUIEffectType.GuideQuestGrowEffect);
        mGrowEffect?.AttachTo(mScript.rectEffPos);
        UpdateLayer();
        mGrowEffect?.Play();
    }
}
