/*
 * Sends the shadow settings to shader globals once, at creation; later changes to the fields
 * aren't published.
 */
namespace Kelm.Game;

/// <summary>Publishes the direction and the colour of a scene's model shadows.</summary>
public sealed class ScriptModelShadow : Behaviour
{
    public Vector3 ShadowDirection = new(-0.13f, -0.888f, -0.441f);
    public Vector3 LightDirection = new(-0.13f, -0.888f, -0.441f);
    public Color ShadowColor = new(0.141f, 0.07f, 0.292f, 0.7f);
    public float ShadowFalloff = 0.32f;

    protected override void OnCreated()
    {
        Shader.Globals.SetVector("_SShadowLightDirection", ShadowDirection);
        Shader.Globals.SetVector("_SLightDirection", LightDirection);
        // The three colour channels are converted from sRGB to linear, so a green of 0.07 becomes
        // about 0.006. Alpha is no colour channel and passes unchanged.
        Shader.Globals.SetColor(
            "_SShadowColor",
            new(Linear(ShadowColor.R), Linear(ShadowColor.G), Linear(ShadowColor.B), ShadowColor.A)
        );
        Shader.Globals.SetFloat("_SShadowFalloff", ShadowFalloff);
    }

    // Undoes the sRGB curve.
    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
