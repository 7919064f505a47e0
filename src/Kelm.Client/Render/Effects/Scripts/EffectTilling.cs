namespace Kelm.Game;

/// <summary>Repeats the textures of level meshes as the effect is scaled, instead of stretching them.</summary>
public sealed class EffectTilling : Behaviour
{
    public List<StruceTilling?> TextureTilling = [];

    private Vector2 mScale;

    protected override void OnCreated()
    {
        foreach (var tilling in TextureTilling)
        {
            tilling?.Init();
        }

        OnUpdate();
    }

    protected override void OnUpdate()
    {
        var scale = Transform.WorldScale;
        if (mScale == (Vector2)scale)
        {
            return;
        }

        mScale = scale;
        foreach (var tilling in TextureTilling)
        {
            tilling?.Apply(scale);
        }
    }
}
