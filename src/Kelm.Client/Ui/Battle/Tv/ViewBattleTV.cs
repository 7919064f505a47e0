/*
 * Shows a render texture in a small frame that events turn on and off. The frame is hidden by
 * scaling it to zero, and mIsWanted remembers whether it was last asked to show. While it is
 * wanted, Update checks it against the banners and hides it where they overlap. A click hides it
 * and sets mManualClosing, which blocks show requests until Update has counted up to mCountDown.
 * Attacks on another faction's base play an effect on the frame.
 */
namespace Kelm.Game;

/// <summary>A small frame with the live picture of the enemy base, which the player can dismiss for a while.</summary>
public sealed class ViewBattleTV : ViewBase<ScriptBattleTV>
{
    private float mCountDown;
    /// <summary>
    /// Advances only while mManualClosing is set, and goes back to zero when the wait ends.
    /// </summary>
    private float mElapse;
    private bool mManualClosing;
    private bool mIsWanted;
    private UIEffect? mTvEffect;

    public override void OnInstall()
    {
        mLayerType = EViewLayerType.Low;
        mMoldType = EViewMoldType.Second;
        mSecondViewBGType = ESecondViewBGType.None;
        mUpdateEnable = true;
        OpensOn(EEventType.CreateBattleTV, EEventType.CloseBattleTV);
        Shows(EEventType.ViewBattleTvShow, e => TriggerBattleTvShow(e.bool1));
        Shows(EEventType.UpdateRectBattleTV, e => ControlPlacement.Apply(mScript.rectBattleTV, e));
        Shows(EEventType.BattleCharAttackTeamBase, e => BattleCharAttackTeamBase(e.int2));
    }

    public override void Update()
    {
        if (!mManualClosing)
        {
            // A banner tells what happens now: the picture steps aside while one stands where it would be.
            if (mIsWanted)
            {
                // Checked again on each update, because a banner can come or go without a new show
                // event.
                mScript.rectBattleTV.LocalScale = IsUnderBanner() ? Vector3.Zero : Vector3.One;
            }
            return;
        }

        mElapse += Time.Delta;
        // The end of the wait only lifts the block. The click cleared mIsWanted, so the frame
        // stays hidden until the next show event.
        if (mElapse >= mCountDown)
        {
            (mElapse, mManualClosing) = (0, false);
        }
    }

    protected override void InitScript()
    {
        mCountDown = Table.Instance.GetGlobalInt(GlobalType.BattleTvCloseCountDown);
        Listen(mScript.btn, ClickCloseBtn);
    }

    protected override void OnCreateData(CoreEvent e)
    {
        mIsWanted = false;
        mScript.viewImg.Texture = BattleRenderMgr.Instance.RenderBattleTvMgr?.RT;
        // Starts hidden; the first show event brings the frame up.
        mScript.rectBattleTV.LocalScale = Vector3.Zero;
    }

    protected override void OnRelease()
    {
        mTvEffect?.Release();
        // Cleared so that a later PlayEffect asks for a new effect instead of playing the released
        // one.
        mTvEffect = null;
    }

    /// <summary>
    /// A request that arrives during the wait after a click is dropped, not kept for later.
    /// </summary>
    private void TriggerBattleTvShow(bool isShow)
    {
        if (!mManualClosing)
        {
            mIsWanted = isShow;
            mScript.rectBattleTV.LocalScale = isShow && !IsUnderBanner() ? Vector3.One : Vector3.Zero;
        }
    }

    private void ClickCloseBtn()
    {
        mScript.rectBattleTV.LocalScale = Vector3.Zero;
        (mManualClosing, mIsWanted) = (true, false);
    }

    private bool IsUnderBanner()
    {
        var frame = mScript.rectBattleTV;
        if (frame.Parent is not { } space)
        {
            return false;
        }

        // Measured at its full size, whether or not it shows now.
        var scale = frame.LocalScale;
        // At scale zero the frame's box would have no area to compare with the banners.
        frame.LocalScale = Vector3.One;
        var box = frame.GetBoundsIn(space);
        // Put back at once, since this method only measures and its callers decide what scale the
        // frame gets.
        frame.LocalScale = scale;

        var banners = new List<Rect>();
        // Banners are collected in the same parent space as the frame's box, so that the two can
        // be compared.
        NoticeBoxes.AddBanners(banners, space);
        return banners.Exists(banner => banner.Overlaps(box));
    }

    private void BattleCharAttackTeamBase(int eid)
    {
        var battle = BattleSystem.Instance;
        if (
            battle.GetEntityInfo(eid) is { Type: (int)GameEntityType.TeamBase, TeamBaseInfo: { } teamBase }
            && teamBase.FactionType != (int)battle.GetSelfFactionType()
        )
        {
            PlayEffect();
        }
    }

    private void PlayEffect()
    {
        // Created on the first attack and replayed on later ones, until OnRelease drops it.
        if (mTvEffect is null)
        {
            mTvEffect = GetUIEffect(EUIEffectType.BattleTVEffect);
            mTvEffect?.AttachTo(mScript.rectBattleTV);
            SetChildLayer(mTvEffect?.GetObj(), 1);
        }
        mTvEffect?.Play();
    }
}
