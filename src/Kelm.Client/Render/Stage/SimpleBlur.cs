namespace Kelm.Game;

/// <summary>Blurs its camera's picture, one axis at a time, at a reduced size.</summary>
public sealed class SimpleBlur : Behaviour, IImageEffect
{
    private const string ShaderName = "Brantle/UI/SimpleBlur";

    private static readonly ShaderProperty Parameter = "_Parameter";

    public float blurSize = 3;
    public int blurIterations = 2;

    /// <summary>How many times the picture is halved first.</summary>
    public int downsample;

    private Material? mBlurMaterial;

    public void OnImageEffect(RenderTarget source, RenderTarget? destination)
    {
        if (mBlurMaterial is not { } material)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var spread = blurSize / (1 << downsample);
        var (width, height) = (Math.Max(source.Width >> downsample, 1), Math.Max(source.Height >> downsample, 1));
        var (picture, halfway) = (RenderTarget.GetTemporary(width, height), RenderTarget.GetTemporary(width, height));
        material.SetFloat(Parameter, spread);
        Graphics.Blit(source, picture, material, pass: 0);
        for (var i = 0; i < blurIterations; i++)
        {
            material.SetFloat(Parameter, spread + i);
            Graphics.Blit(picture, halfway, material, pass: 0);
            Graphics.Blit(halfway, picture, material, pass: 1);
        }
        Graphics.Blit(picture, destination);
        RenderTarget.ReleaseTemporary(halfway);
        RenderTarget.ReleaseTemporary(picture);
    }

    // Not at the first frame: a snapshot camera renders as soon as it is made, and is never active for a whole frame.
    protected override void OnCreated()
    {
        if (ShaderMgr.Instance.FindShader(ShaderName) is { } shader)
        {
            mBlurMaterial = new(shader);
        }
        else
        {
            Enabled = false;
        }
    }

    protected override void OnDestroyed() => mBlurMaterial?.Destroy();
}
