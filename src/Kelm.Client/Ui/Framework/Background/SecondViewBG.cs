/*
 * Draws the backdrop of a pop-up, of which it is a child. Init places it behind the pop-up's other
 * children and attaches the click, and UpdateBg then chooses between the dark sheet and a fresh
 * snapshot. The snapshot is rendered once per UpdateBg call, first the world and then, if asked,
 * the other views, into a borrowed render target. That target stays in mBlurredRTT while the image
 * shows it, and goes back on the next snapshot or in OnRelease.
 */
namespace Kelm.Game;

/// <summary>What lies behind a pop-up: a dark sheet, or a blurred snapshot of the display.</summary>
public sealed class SecondViewBG : ItemBase<ScriptSecondViewBG>
{
    /// <summary>
    /// The snapshot has a quarter of the display's width and height: 1920 by 1080 gives 480 by 270,
    /// a sixteenth of the pixels. The blur hides the loss.
    /// </summary>
    private const int SnapshotDivisor = 4;
    private static readonly Color EmptyWorld = Color.FromRgb(0x141B33);

    /// <summary>
    /// Borrowed from the temporary pool and owned by this item until it is given back.
    /// </summary>
    private RenderTarget? mBlurredRTT;

    /// <summary>
    /// The item must already hold its template and have its parent, since GetRect throws without a
    /// template and the sibling order counts within the parent. Being first puts it behind the
    /// pop-up's other children.
    /// </summary>
    public void Init(RectTransform view, Action onClick, float zCubage)
    {
        var rect = GetRect();
        rect.SetAsFirstSibling();
        rect.LocalPosition = new(0, 0, zCubage);
        AdaptMgr.Instance.CoverView(rect, view);
        Listen(mScript.btnClose, onClick);
    }

    /// <summary>
    /// Also false once the item is released, because mObj is then null.
    /// </summary>
    public bool IsShown => mObj is { ActiveInHierarchy: true };

    public void SetActive(bool isActive) => UIUtils.SetActive(mObj, isActive);

    /// <summary>
    /// Only Black gives the dark sheet. Every other type takes the snapshot, and only
    /// BlurUIAndGameCamera adds the other views to it.
    /// </summary>
    public void UpdateBg(ESecondViewBGType type)
    {
        var isBlurred = type != ESecondViewBGType.Black;
        if (isBlurred)
        {
            // Taken before the sheets are switched, so the blurred sheet already has its new
            // picture when it appears.
            UpdateBlurBg(withUI: type == ESecondViewBGType.BlurUIAndGameCamera);
        }

        UIUtils.SetActive(mScript.blackBg, !isBlurred);
        UIUtils.SetActive(mScript.blurBg, isBlurred);
    }

    /// <summary>
    /// Release calls this while the template is still held, so mScript can be used. The image must
    /// let go of the texture too, since the target may be lent out again and the template may serve
    /// another item.
    /// </summary>
    protected override void OnRelease()
    {
        RenderTarget.ReleaseTemporary(mBlurredRTT);
        (mBlurredRTT, mScript.rawImage.Texture) = (null, null);
    }

    /// <summary>
    /// Does nothing when there is no UI root or the root has no Canvas.
    /// </summary>
    private static void BindingUICanvas(Camera? camera) =>
        UIMgr.Instance.GetRoot()?.GetComponent<Canvas>()?.Camera = camera;

    private void UpdateBlurBg(bool withUI)
    {
        // Borrowed anew each time, since the screen may have turned.
        RenderTarget.ReleaseTemporary(mBlurredRTT);
        var target = mBlurredRTT = RenderTarget.GetTemporary(
            Screen.Width / SnapshotDivisor,
            Screen.Height / SnapshotDivisor
        );
        target.Name = "BlurBgRTT";
        // A borrowed target may still hold an earlier picture. This colour also shows wherever no
        // camera draws, such as when there is no main camera.
        target.Clear(EmptyWorld);

        // The world goes first, because the other views are drawn over it in the same target.
        RenderBlurred(UIMgr.Instance.GetDuplicatedMainCamera(), target);
        if (withUI)
        {
            RenderOtherViews(target);
        }

        mScript.rawImage.Texture = target;
    }

    /// <summary>
    /// Adds the rest of the UI to the snapshot while leaving out the pop-up that this backdrop
    /// belongs to. Without a UI camera copy or a parent, the snapshot keeps the world alone.
    /// </summary>
    private void RenderOtherViews(RenderTarget target)
    {
        if (UIMgr.Instance.GetDuplicatedUICamera() is not { } camera || GetRect().Parent is not { } popup)
        {
            return;
        }

        var scale = popup.LocalScale;
        // At zero scale the pop-up, with this backdrop inside it, takes up no room in the render,
        // so the snapshot does not contain the window it lies behind. The saved scale is put back
        // afterwards.
        popup.LocalScale = Vector3.Zero;
        // The canvas must belong to the copied camera while that camera renders it.
        BindingUICanvas(camera);
        RenderBlurred(camera, target);
        // Back to the live UI camera; the canvas would otherwise stay bound to a copy that
        // RenderBlurred has just switched off.
        BindingUICanvas(UIMgr.Instance.GetUICamera());
        popup.LocalScale = scale;
    }

    /// <summary>
    /// Renders one camera into the target with the blur settings of the template. A missing camera
    /// is skipped and leaves the target as it was.
    /// </summary>
    private void RenderBlurred(Camera? camera, RenderTarget target)
    {
        if (camera is null)
        {
            return;
        }

        // The blur component stays on the camera for later snapshots, so its settings are written
        // again each time.
        var blur = camera.SceneObject.GetOrAddComponent<SimpleBlur>();
        (blur.blurSize, blur.blurIterations, blur.downsample) = (
            mScript.blurSize,
            mScript.blurIterations,
            mScript.downsample
        );

        // The copied camera's object is active only for this one render, so it does not go on
        // drawing every frame.
        camera.SceneObject.SetActive(true);
        camera.Target = target;
        camera.Render();
        // The camera must not keep the target, which goes back to the pool later and may be lent
        // to something else.
        camera.Target = null;
        camera.SceneObject.SetActive(false);
    }
}
