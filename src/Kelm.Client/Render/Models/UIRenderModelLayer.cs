namespace Kelm.Game;

/// <summary>Gives each hero on a screen a layer of its own, so that its light lights no other.</summary>
public static class UIRenderModelLayer
{
    public const int MaxHeroCount = 6;

    private static readonly Stack<int> sIndexStack = new(
        Enumerable.Range(0, MaxHeroCount).Select(i => Layers.FromName($"HeroUI{i}"))
    );
    private static readonly Dictionary<UIRenderModel, int> sModelIndexDict = [];

    public static int GetNewHeroLayer()
    {
        if (sIndexStack.TryPop(out var layer))
        {
            return layer;
        }

        SLogger.Error("请调高最大英雄数量");
        return Layers.Default;
    }

    /// <param name="layer">By default, a free one.</param>
    public static void SetHeroLayer(UIRenderModel model, int? layer = null)
    {
        if (sModelIndexDict.ContainsKey(model))
        {
            SLogger.Error("重复设置英雄层级");
            return;
        }
        var held = sModelIndexDict[model] = layer ?? GetNewHeroLayer();
        model.SetLight();
        model.SetLayer(held);
    }

    public static void ResetHeroLayer(UIRenderModel model)
    {
        if (sModelIndexDict.Remove(model, out var layer))
        {
            sIndexStack.Push(layer);
        }
        else
        {
            SLogger.Error("重复取消英雄层级");
        }
    }
}
