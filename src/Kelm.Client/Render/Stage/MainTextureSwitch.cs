/*
 * Writes its public fields to shader globals at creation and again on each update, so changes made
 * to them at run time, such as by an animation, reach the shaders.
 */
namespace Kelm.Game;

/// <summary>Publishes two fog colours and the blend between a scene's two sets of textures.</summary>
public sealed class MainTextureSwitch : Behaviour
{
    private static readonly ShaderProperty FogColor01Id = "_FogColor01";
    private static readonly ShaderProperty FogColor02Id = "_FogColor02";
    private static readonly ShaderProperty MainTexSwitchId = "_MainTexSwitch";

    public Color fogColor01 = Color.White;
    public Color fogColor02 = Color.White;
    public float textureSwitch;

    /// <summary>
    /// Leaves the fields alone, so the next OnUpdate publishes textureSwitch again in place of the
    /// 0.
    /// </summary>
    public void ResetFog()
    {
        Shader.Globals.SetColor("_FadeColor01", Color.White);
        Shader.Globals.SetColor("_FadeColor02", Color.White);
        Shader.Globals.SetFloat(MainTexSwitchId, 0);
    }

    protected override void OnCreated() => OnUpdate();

    protected override void OnUpdate()
    {
        Shader.Globals.SetColor(FogColor01Id, fogColor01);
        Shader.Globals.SetColor(FogColor02Id, fogColor02);
        Shader.Globals.SetFloat(MainTexSwitchId, textureSwitch);
    }
}
