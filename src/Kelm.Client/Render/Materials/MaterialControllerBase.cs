namespace Kelm.Game;

/// <summary>Counts the looks asked of one model and shows the strongest, with its tint, fade and transparency.</summary>
public abstract class MaterialControllerBase : IPoolObj
{
    private static readonly ShaderProperty Alpha = "_Alpha";
    private static readonly ShaderProperty Fade = "_Fade";
    private static readonly ShaderProperty FinalColor = "_FinalColor";
    private static readonly ShaderProperty FinalColorWeight = "_FinalColorWeight";

    // Strongest first.
    private static readonly ShaderStatus[] shaderStatuses =
    [
        ShaderStatus.Frozen,
        ShaderStatus.Red,
        ShaderStatus.Golden,
        ShaderStatus.Alpha,
    ];

    private readonly int[] mShaderRefCount = new int[shaderStatuses.Length];
    private int mTransparantRefCount;
    private Color mTint = Color.White;
    private float mTintWeight;
    private float mFade = 1;

    protected OutlineType Outline { get; set; }

    /// <summary>Null outside Init and Release.</summary>
    protected abstract ModelScriptBase? Script { get; }

    /// <summary>Leaves the instance as its template has it.</summary>
    public void Release()
    {
        Forget();
        SetShaderStatus();
        Reset();
    }

    public virtual void Reset() => Forget();

    public abstract void ReturnToPool();

    public void AddShaderStatus(ShaderStatus status)
    {
        if (++mShaderRefCount[(int)status] == 1)
        {
            SetShaderStatus();
        }
    }

    public void SubShaderStatus(ShaderStatus status)
    {
        ref var count = ref mShaderRefCount[(int)status];
        count = Math.Max(count - 1, 0);
        if (count == 0)
        {
            SetShaderStatus();
        }
    }

    // Only the first request and the last withdrawal change what is drawn.
    public void SetTransparant()
    {
        if (++mTransparantRefCount == 1)
        {
            ResumeTransparant();
        }
    }

    public void ResetTransparant()
    {
        if (mTransparantRefCount > 0 && --mTransparantRefCount == 0)
        {
            ResumeTransparant();
        }
    }

    public void ResumeTransparant() =>
        Script?.SetMaterialFloat(Alpha, mTransparantRefCount > 0 ? RenderMgr.ModelTransparantAlpha : 1);

    public void SetFlashWhite() => SetTint(Color.White, 1);

    public void SetFlashBlack() => SetTint(Color.Black, 1);

    public void SetDamagedRed() => SetTint(RenderMgr.Instance.DamageRedColor, RenderMgr.DamageRedPower);

    public void ResetFlash() => SetTint(mTint, 0);

    public void ResetDamagedRed() => ResetFlash();

    /// <summary>From 0, fully faded, to 1, not faded.</summary>
    public virtual void SetFade(float fade)
    {
        mFade = fade;
        Script?.SetMaterialFloat(Fade, MathEx.Lerp(RenderMgr.Instance.MinFade, 0, fade));
    }

    public virtual void InitOutline(OutlineType outline, string resPath) { }

    /// <summary>Tells the model whether it fights for the own side.</summary>
    public virtual void SetSide(bool isSelfFaction) { }

    /// <summary>False when that look is not available.</summary>
    protected abstract bool SetLook(ShaderStatus status);

    /// <summary>Shows the model without a status.</summary>
    protected abstract void SetInitMaterial();

    protected void SetShaderStatus()
    {
        if (!SetStrongestLook())
        {
            SetInitMaterial();
        }

        // The materials just put on still hold the values from when they were last worn.
        ResumeTransparant();
        SetTint(mTint, mTintWeight);
        SetFade(mFade);
    }

    private bool SetStrongestLook()
    {
        foreach (var status in shaderStatuses)
        {
            if (mShaderRefCount[(int)status] > 0 && SetLook(status))
            {
                return true;
            }
        }
        return false;
    }

    private void SetTint(Color tint, float weight)
    {
        (mTint, mTintWeight) = (tint, weight);
        Script?.SetMaterialColor(FinalColor, tint);
        Script?.SetMaterialFloat(FinalColorWeight, weight);
    }

    private void Forget()
    {
        Array.Clear(mShaderRefCount);
        (mTransparantRefCount, mTintWeight, mFade, Outline) = (0, 0, 1, OutlineType.None);
    }
}
