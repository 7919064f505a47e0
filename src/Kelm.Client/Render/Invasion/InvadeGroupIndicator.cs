/*
 * Borrows a marker object from the render pool and lets callers move, turn, show and re-texture
 * it. Init takes the object and finds the script on it, and the setters work through that script,
 * doing nothing while it is null. Reset returns the object and the sign texture, then clears the
 * state for the next use.
 */
namespace Kelm.Game;

/// <summary>A sign on the ground that marks an invading group. No battle shows one now.</summary>
public sealed class InvadeGroupIndicator : IPoolObj
{
    /// <summary>
    /// Kept beside the object because the pool wants the same path back on return.
    /// </summary>
    private string mRes = "";
    private SceneObject? mObj;
    private ScriptsInvadeGroupIndicator? mScriptBase;
    private string? mSign;

    public Vector3 GroupPosition { get; set; }
    public bool GroupFreese { get; set; }
    public float SearchRadius { get; set; }
    public bool IsInvade { get; set; }

    public void Init()
    {
        // With no table row or an empty path the fields stay null, and Reset then has no object to
        // return.
        if (Table.Instance.GetFixedResProp(FixedResKeyType.InvadeGroupIndicator)?.Res is not { Length: > 0 } res)
        {
            return;
        }

        (mRes, mObj) = (res, RenderResPoolMgr.Instance.GetResource(res));
        mScriptBase = mObj?.GetComponent<ScriptsInvadeGroupIndicator>();
        mScriptBase?.Transform.ResetLocal();
    }

    public void SetActive(bool active) => mScriptBase?.SceneObject.SetActive(active);

    public void SetPosition(Vector3 position) => mScriptBase?.Transform.Position = position;

    public void LookAt(Vector3 direction) => mScriptBase?.Transform.Rotation = Quaternion.LookAlong(direction);

    /// <summary>A picture that does not load leaves the sign as it was.</summary>
    public void SetGroupSign(string path)
    {
        if (ResMgr.Instance.GetResource<Texture>(path) is not { } texture)
        {
            SLogger.ErrorFormat("load group sign failed - {0}", path);
            return;
        }
        mScriptBase?.SignRender.Material?.MainTexture = texture;
        // Runs after the material has its new texture and before mSign is overwritten, because
        // ReleaseSign finds the old picture by that path.
        ReleaseSign();
        mSign = path;
    }

    public void Reset()
    {
        if (mObj is not null)
        {
            RenderResPoolMgr.Instance.Return(mRes, mObj);
        }

        (mRes, mObj, mScriptBase) = ("", null, null);
        ReleaseSign();
        (GroupPosition, GroupFreese, SearchRadius, IsInvade) = (Vector3.Zero, false, 0, false);
    }

    private void ReleaseSign()
    {
        if (mSign is not null)
        {
            ResMgr.Instance.ReleaseResource(mSign);
        }

        // Cleared so that a second call does not release the same path twice.
        mSign = null;
    }
}
