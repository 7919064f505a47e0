using Kelm.Playtest;

namespace Kelm.Client.Tests;

/// <summary>The started game with its real content, and the managers that a battle's effects lean on.</summary>
public abstract class RenderFixture : IDisposable
{
    protected const int Hero = 1;
    protected const int BakedSoldier = 101;

    private readonly List<BattleRenderModel> mModels = [];

    protected RenderFixture(PlayOptions? options = null)
    {
        Game = new(options ?? new() { IsOffline = true });
        Game.WaitForState(EGameState.Login);
    }

    protected GameDriver Game { get; }

    /// <summary>Fails the test if anything that it borrowed cannot go back to its pool.</summary>
    public void Dispose()
    {
        using (Game)
        {
            mModels.ForEach(model => model.Release());
            BattleRenderMgr.Instance.RenderEntityEffectMgr.Release();
            RenderResPoolMgr.Instance.ClearAllPools();
            MaterialMgr.Instance.Release();
            Game.ExpectNoErrors();
        }
        GC.SuppressFinalize(this);
    }

    protected static List<MeshRenderer> Shown(BattleRenderModel model) =>
        model.GetTransform()?.GetComponentsInChildren<MeshRenderer>().FindAll(mesh => mesh.IsActiveAndEnabled) ?? [];

    /// <summary>A shader value as the model's one visible mesh is drawn with it.</summary>
    protected static Vector4 Drawn(BattleRenderModel model, string property)
    {
        var (mesh, block) = (Assert.Single(Shown(model)), new PropertyBlock());
        mesh.GetPropertyBlock(block);
        return block.TryGetVector(property, out var value)
            ? value
            : mesh.SharedMaterial?.GetVector(property) ?? default;
    }

    protected BattleRenderModel Spawn(int modelId)
    {
        var model = new BattleRenderModel();
        mModels.Add(model);
        Assert.True(model.Init(modelId, 1));
        model.SetPosition(Vector3.Zero);
        return model;
    }
}
