/*
 * Carries out the draw commands of a pass one at a time. Draw picks the program variant and sets
 * scissor, blending and depth test, then sends lit kinds through DrawSolid and the others straight
 * to DrawWith, which fills the program's values and draws the mesh. OpenGL's state carries over
 * from one command to the next, so each command sets what it relies on. Submit must have set the
 * viewport and enabled the scissor test first, and BeginFrame the blend mode and the time.
 */
using Raylib_cs;

namespace Kelm.Engine.Raylib;

internal sealed partial class GlBackend
{
    /// <summary>
    /// These name the face that is dropped, in OpenGL's sense of front and back, not the one that
    /// stays.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Used where no light applies. They fill the same value as a light's Forward, so they point
    /// the way the light travels.
    /// </summary>
    private static readonly Vector3 mWorldLight = new Vector3(0.42f, -0.82f, 0.38f).Normalized;
    private static readonly Vector3 mUiLight = new Vector3(0.45f, -0.5f, 0.74f).Normalized;
    private static readonly ShaderProperty mViewProjection = "uViewProjection";
    private static readonly ShaderProperty mLocalToWorld = "uLocalToWorld";
    private static readonly ShaderProperty mBones = "uBones";
    private static readonly ShaderProperty mColor = "uColor";
    private static readonly ShaderProperty mAdditive = "uAdditive";
    private static readonly ShaderProperty mCameraPosition = "uCameraPosition";
    private static readonly ShaderProperty mCameraForward = "uCameraForward";
    private static readonly ShaderProperty mLightDirection = "uLightDirection";
    private static readonly ShaderProperty mLightColor = "uLightColor";
    private static readonly ShaderProperty mBlurStep = "uBlurStep";
    /// <summary>
    /// Unlike the names above, this one is looked up in the shader globals and not set on a program
    /// here.
    /// </summary>
    private static readonly ShaderProperty mGlobalLight = "_SLightDirection";

    private void Draw(in RenderPass pass, in DrawCommand command)
    {
        var kind = command.Material.Shader.Kind;
        var lit = kind is ShaderKind.Model or ShaderKind.Scenery;
        // A kind not listed here, such as Blur, is drawn without the world variant and without a
        // depth test even in a world pass.
        var inWorld = pass.IsWorld && (lit || kind is ShaderKind.Effect or ShaderKind.Sector or ShaderKind.FogOfWar);
        var variant =
            (inWorld ? ProgramVariant.World : 0)
            | (lit ? ProgramVariant.Lit : 0)
            | (command.Bones is null ? 0 : ProgramVariant.Bones)
            | (command.IsFaded ? ProgramVariant.Faded : 0)
            | (MainTexture(command) is null ? 0 : ProgramVariant.Textured);
        // A clip is cut to the viewport so that it cannot let a drawing spill out of its pass; a
        // command without one puts back the whole viewport after a clipped one.
        Scissor(
            command.Clip is { } clip
                ? mViewport.Intersect(Rect.FromMinMax(ToPixels(pass, clip.Min), ToPixels(pass, clip.Max)))
                : mViewport
        );
        // An opaque material still blends while it is faded, or what lies behind could not show
        // through.
        if (command.Material.Blend == BlendMode.Opaque && !command.IsFaded)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
        }
        // The fog of war lies on the ground, yet covers what stands on it.
        if (lit || (inWorld && kind != ShaderKind.FogOfWar))
        {
            Rlgl.EnableDepthTest();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
        if (lit)
        {
            DrawSolid(pass, command, variant);
            return;
        }
        // Unlit drawings may be hidden by solid ones but write no depth, so they do not hide each
        // other, and both their sides are drawn.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawWith(pass, command, variant);
    }

    private void DrawSolid(in RenderPass pass, in DrawCommand command, ProgramVariant variant)
    {
        // Outside the world, each solid object starts from empty depth and so covers what was
        // drawn before it. The clear keeps to the scissor rectangle that Draw has just set, and
        // leaves colour alone.
        if (!pass.IsWorld)
        {
            Clear(null);
        }
        // Fronts are clockwise, which OpenGL calls the back; a mirrored object turns that round again.
        ref readonly var m = ref command.LocalToWorld;
        // The sign of the determinant of the upper three rows: a scale of (-1, 1, 1) gives -1, so
        // mirrored, while (-1, -1, 1) gives 1, as two flips cancel out.
        var mirrored = Vector3.Dot(Vector3.Cross(m.GetRow(0).Xyz, m.GetRow(1).Xyz), m.GetRow(2).Xyz) < 0;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        if (command.IsFaded)
        {
            // Depth first, so that only the nearest surface shows through.
            Rlgl.ColorMask(false, false, false, false);
            // Both drawings use the same variant, so their depths agree. Colour writes must be
            // back on before the second.
            DrawWith(pass, command, variant);
            Rlgl.ColorMask(true, true, true, true);
        }
        DrawWith(pass, command, variant);
        if (command.HasOutline)
        {
            // Now only the faces turned away are drawn. The body has to come first, as its depth
            // hides them wherever it stands in front.
            Rlgl.SetCullFace(mirrored ? CullFront : CullBack);
            DrawWith(pass, command, variant | ProgramVariant.Outline);
        }
    }

    /// <summary>
    /// Programs are made at the first drawing that needs their kind and variant, then kept in
    /// mPrograms until a sweep removes them.
    /// </summary>
    private void DrawWith(in RenderPass pass, in DrawCommand command, ProgramVariant variant)
    {
        var key = (command.Material.Shader.Kind, variant);
        if (!mPrograms.TryGetValue(key, out var program))
        {
            mPrograms[key] = program = new(key.Kind, variant);
        }
        program.Use();
        // LetIdleProgramsGo reads this time to tell which programs are still in use.
        program.LastUsed = mNow;
        program.Set(mViewProjection, pass.ViewProjection);
        program.Set(mLocalToWorld, command.LocalToWorld);
        program.Set(mColor, (Color)command.GetVector(ShaderProperty.Color) * command.Tint);
        // The blend mode stays the same for additive materials; the program is told by this value
        // instead.
        program.Set(mAdditive, command.Material.Blend == BlendMode.Additive ? Vector4.One : Vector4.Zero);
        program.Set(mCameraPosition, pass.CameraPosition);
        program.Set(mCameraForward, pass.CameraForward);
        if (command.Bones is { } bones)
        {
            program.Set(mBones, bones);
        }
        if ((variant & ProgramVariant.Lit) != 0)
        {
            SetLight(program, pass, command.Layer);
        }
        if (key.Kind == ShaderKind.Blur && MainTexture(command) is { } source)
        {
            // One texel along one axis, so a blur takes two passes. For a 256 by 128 source, pass
            // 0 steps 1/128 vertically and any other pass 1/256 horizontally.
            program.Set(
                mBlurStep,
                command.Pass == 0 ? new Vector4(0, 1f / source.Height, 0, 0) : new(1f / source.Width, 0, 0, 0)
            );
        }
        SetMaterialValues(program, command);
        Upload(command.Mesh).Draw(command.Mesh, command.FirstIndex, command.IndexCount);
    }

    private void SetMaterialValues(GpuProgram program, in DrawCommand command)
    {
        foreach (var name in program.Vectors)
        {
            program.Set(name, command.GetVector(name));
        }
        foreach (var name in program.Matrices)
        {
            // The command's own value wins over the material's, and that over the global one.
            // Where none has the name, nothing is set.
            if (
                command.Properties?.TryGetMatrix(name, out var matrix) == true
                || command.Material.TryGetMatrix(name, out matrix)
                || Shader.Globals.TryGetMatrix(name, out matrix)
            )
            {
                program.Set(name, matrix);
            }
        }
        // A sampler's place in the list is its texture unit. One without a texture gets white, so
        // that it does not read what an earlier drawing left bound there.
        for (var unit = 0; unit < program.Samplers.Count; unit++)
        {
            var name = program.Samplers[unit];
            Rlgl.ActiveTextureSlot(unit);
            var texture = (name == ShaderProperty.MainTex ? MainTexture(command) : command.GetTexture(name))
                ?? Texture.White;
            // What a canvas draws in a pass no larger than the screen it has measured.
            var canvasDrawn = mIsScreen && command.IsCanvas && ReferenceEquals(texture, command.Texture);
            Rlgl.EnableTexture(Bind(texture, canvasDrawn).Id);
        }
    }

    // An image without a sprite brings plain white, which must not hide its material's own picture.
    private static Texture? MainTexture(in DrawCommand command) =>
        command.GetTexture(ShaderProperty.MainTex) is var texture && ReferenceEquals(texture, Texture.White)
            ? command.Material.MainTexture
            : texture;

    private static void SetLight(GpuProgram program, in RenderPass pass, int layer)
    {
        var light = Light.For(layer);
        // The world's sun does not reach into the UI.
        if (!pass.IsWorld && light is not null && Layers.Contains(light.CullingMask, Layers.Default))
        {
            light = null;
        }
        var fallback =
            !pass.IsWorld ? mUiLight
            : Shader.Globals.TryGetVector(mGlobalLight, out var set) ? set.Xyz.Normalized
            : mWorldLight;
        program.Set(mLightDirection, light?.Transform.Forward ?? fallback);
        program.Set(mLightColor, light is null ? Color.White : light.Color * light.Intensity);
    }

    /// <summary>
    /// Projection gives -1 to 1 across the viewport, which is moved to 0 to 1 and scaled. In a
    /// viewport at (100, 50) of 800 by 600, a point projected to (0, -0.5) becomes (0.5, 0.25),
    /// then pixel (500, 200).
    /// </summary>
    private Vector2 ToPixels(in RenderPass pass, Vector2 world) =>
        mViewport.Min + Vector2.Scale(((Vector2)pass.ViewProjection.Project(world) + Vector2.One) / 2, mViewport.Size);
}
