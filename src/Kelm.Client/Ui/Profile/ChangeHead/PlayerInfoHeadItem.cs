namespace Kelm.Game;

/// <summary>A portrait to put on; a locked one tells how it is earned.</summary>
public sealed class PlayerInfoHeadItem : ItemBase<ScriptPlayerInfoHeadItem>
{
    public void Init(PortraitInfo portrait)
    {
        var isCurrentSelect = portrait.PortraitId == PlayerSystem.Instance.GetPlayerInfo()?.RoleInfo?.PortraitId;
        SetSprite(mScript.imageHead, UIUtils.GetPortraitPath(portrait.PortraitId));
        UIUtils.SetActive(mScript.objectCurrentEquipTip, isCurrentSelect);
        UIUtils.SetActive(mScript.objectRedPoint, portrait.IsNew);
        UIUtils.SetActive(mScript.objMask, !portrait.IsHaveGain);
        if (!isCurrentSelect)
        {
            Listen(mScript.btnSelect, () => OnClickHeadItem(portrait));
        }
    }

    // Where the item is scrolled to, not where it lies in the grid: a portrait far down the grid is seen once the
    // player scrolls to it, where a test by its place in the grid would never count it and keep the red dot for good.
    public bool IsInScrollView(RectTransform viewport) =>
        viewport.Rect.Contains(mScript.Rect.GetBoundsIn(viewport).Center);

    private static void OnClickHeadItem(PortraitInfo portrait)
    {
        if (portrait.IsHaveGain)
        {
            PlayerSystem.Instance.ChangeMyPlayerPortiart(portrait.PortraitId);
        }
        else if (Table.Instance.GetRolePortraitProp(portrait.PortraitId) is { } row)
        {
            var condition = row.UnlockNum.Length > 0 ? row.UnlockNum : LanMgr.Instance.Format(row.UnlockFunctionId);
            UIUtils.CreateCommonTips(LanMgr.Instance.Format(row.UnlockLanId, condition));
        }
    }
}
