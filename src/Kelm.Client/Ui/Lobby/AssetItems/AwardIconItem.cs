namespace Kelm.Game;

/// <summary>A reward shown as a bare icon. Without a callback it lets touches through.</summary>
public abstract class AwardIconItem<TScript> : AssetItem<TScript>
    where TScript : ScriptAwardIconItem
{
    protected bool Show(string icon, int id, Action<int>? clickCallback)
    {
        SetSprite(mScript.imageIcon, icon);
        Listen(mScript.btnClick, () => clickCallback?.Invoke(id));
        mScript.imageBtn.RaycastTarget = clickCallback is not null;
        return true;
    }
}
