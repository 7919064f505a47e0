namespace Kelm.Engine;

/// <summary>A directional light that shines along its transform's +z on the layers of its mask.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> mEnabledLights = [];

    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1;
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>The one light that lights a layer: of those that reach it, the one enabled last.</summary>
    public static Light? For(int layer)
    {
        for (var i = mEnabledLights.Count - 1; i >= 0; i--)
        {
            if (Layers.Contains(mEnabledLights[i].CullingMask, layer))
            {
                return mEnabledLights[i];
            }
        }
        return null;
    }

    protected override void OnEnabled() => mEnabledLights.Add(this);

    protected override void OnDisabled() => mEnabledLights.Remove(this);
}
