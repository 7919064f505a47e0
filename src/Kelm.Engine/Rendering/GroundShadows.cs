/*
 * Builds flat discs on the ground, all in one mesh, so that one command draws them. Add appends a
 * disc for each shadow while the camera collects, and DrawList reads Command once that is done and
 * calls Clear before the next render.
 */
namespace Kelm.Engine;

/// <summary>The soft round shadows under a camera's models, all in one mesh.</summary>
internal sealed class GroundShadows
{
    private const int Segments = 14;
    private const float Lift = 0.03f;
    private const float CoreShare = 0.6f;
    private const float Strength = 0.5f;
    private const float MinLodWithShadows = 500;
    private const float SunkDepth = 0.5f;

    private static readonly Material mMaterial = new(Shader.Effect) { RenderQueue = Material.OpaqueQueue + 500 };
    private static readonly ShaderProperty mShadowColor = "_SShadowColor";
    private static readonly Color mDefaultColor = new(0.08f, 0.1f, 0.25f, 0.7f);
    private readonly Mesh mMesh = new();

    public DrawCommand Command => new(mMesh, mMaterial);

    public void Clear() => mMesh.Clear();

    public void Add(Vector3 position, float radius)
    {
        if (Shader.GlobalLod < MinLodWithShadows || Graphics.QualityLevel == 0)
        {
            return;
        }
        // With the default colour, alpha is 0.35 at height 0, 0.175 at height 4 or at -0.25, and 0
        // from -0.5 down.
        var color = Shader.Globals.TryGetVector(mShadowColor, out var set) ? (Color)set : mDefaultColor;
        // Fainter under what flies, and gone once a body has sunk.
        color.A *= Strength * (position.Y < 0 ? MathEx.Clamp01(1 + position.Y / SunkDepth) : 1 / (1 + position.Y / 4));
        // The height has set the strength by now, so it can give way to the disc's own.
        position.Y = Lift;
        var center = mMesh.AddVertex(new(position, default, color));
        for (var i = 0; i < Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / Segments);
            var spoke = new Vector3(sin, 0, cos) * radius;
            var inner = mMesh.AddVertex(new(position + spoke * CoreShare, default, color));
            mMesh.AddVertex(new(position + spoke, default, color.WithAlpha(0)));
            // Each spoke adds its inner vertex, then its outer one, so the next spoke's inner is
            // two further on. The remainder leads the last spoke, 13, back to center + 1.
            var next = center + 1 + (i + 1) % Segments * 2;
            mMesh.AddTriangle(center, inner, next);
            mMesh.AddTriangle(inner, inner + 1, next + 1);
            mMesh.AddTriangle(inner, next + 1, next);
        }
    }
}
