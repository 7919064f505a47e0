using Kelm.Engine;

namespace Kelm.Workbench;

/// <summary>A scene from above, and its middle and both ends from about where the battle camera stands.</summary>
internal static class ScenePreview
{
    private const int Height = 800;
    private const float BattleReach = 11;

    public static ContactSheet Shoot(Host host, SceneObject template)
    {
        // The middle of a battle's scene is open water, so one half stands for it.
        var scene = template.Instantiate();
        var (center, size) = Stage.Measure(scene.Transform.Find("half_1")?.SceneObject ?? scene);
        var stage = new Stage(hasLawn: false);
        host.Step();
        stage.Frame(center, MathF.Max(size.X, size.Z) * 0.52f, 90);
        var pictures = new List<Texture>
        {
            stage.Shoot((int)(Height * MathEx.Clamp(size.X / size.Z, 0.3f, 1)), Height),
        };
        foreach (var share in (float[])[-0.25f, 0, 0.25f])
        {
            stage.Frame(new(center.X, 0, center.Z + size.Z * share), BattleReach, Stage.BattlePitch);
            pictures.Add(stage.Shoot(Height / 2, Height));
        }
        return new ContactSheet().AddRow($"{template.Name}: size {size}", Stage.Supersampling, pictures);
    }
}
