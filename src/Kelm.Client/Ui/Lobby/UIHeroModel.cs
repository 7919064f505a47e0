namespace Kelm.Game;

/// <summary>A hero's model on a screen, placed by the hero's show row under a holder that the player may turn.</summary>
public sealed class UIHeroModel
{
    private const int DefaultSkinId = 1;

    private UIRenderModel? mModel;
    private Transform? mHolder;

    public bool IsShown => mModel is not null;

    /// <summary>True when a model was loaded. The one on show stays if it is the hero's, or if a row is missing.</summary>
    public bool Show(int heroId, Transform holder, Func<HeroShowProp, SingleHeroShowProp?> placement)
    {
        if (HeroRows.Find(heroId) is not { } hero)
        {
            return false;
        }

        if (Table.Instance.GetHeroShowProp(heroId) is not { } show || placement(show) is not { } place)
        {
            SLogger.ErrorFormat("HeroShowProp is null, heroId = {0}", heroId);
            return false;
        }
        if (mModel?.GetModelId() == hero.Model)
        {
            return false;
        }

        Release();
        var model = RenderPool<UIRenderModel>.Instance.Get();
        if (!model.Init(hero.Model, DefaultSkinId, holder))
        {
            model.Release();
            RenderPool<UIRenderModel>.Instance.Return(model);
            return false;
        }
        (mModel, mHolder) = (model, holder);
        ResetTurn();
        model.SetScale(place.Scale);
        model.SetLocalPosition(new(place.PosX, place.PosY, 0));
        model.SetLocalRotation(Quaternion.Euler(0, place.RotY, 0));
        UIRenderModelLayer.SetHeroLayer(model);
        model.SetVisible(resumeAnimation: true);
        return true;
    }

    public void Turn(float degrees) => mHolder?.LocalRotation *= Quaternion.Euler(0, degrees, 0);

    public void ResetTurn() => mHolder?.LocalRotation = Quaternion.Identity;

    public void Release()
    {
        if (mModel is not { } model)
        {
            return;
        }

        (mModel, mHolder) = (null, null);
        model.Release();
        UIRenderModelLayer.ResetHeroLayer(model);
        RenderPool<UIRenderModel>.Instance.Return(model);
    }
}
