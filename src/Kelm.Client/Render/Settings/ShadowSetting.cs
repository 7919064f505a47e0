/*
 * Maps one flag to the global shader LOD, 500 or 400; the initial true bypasses the setter, so
 * only a change writes it.
 */
namespace Kelm.Game;

/// <summary>The switch for the shadows of models.</summary>
public static class ShadowSetting
{
    private const int LodWithShadows = 500;
    private const int LodWithoutShadows = 400;

    public static bool Enable
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }

            field = value;
            Shader.GlobalLod = value ? LodWithShadows : LodWithoutShadows;
        }
    } = true;
}
