/*
 * Writes the level, experience and currency amounts, and fades the top bar as the pages scroll.
 * OnMenuScrollRectChange blends between the HasTopBar settings of the two pages in sight. The two
 * update methods read the player's record afresh at each call and leave the controls as they are
 * when it has no role.
 */
namespace Kelm.Game;

// The level and the wallet.
public sealed partial class ViewMainInterface
{
    private const float OnPageTolerance = 0.001f;

    private static float TopBarAlphaOn(float page) => Pages[(int)page].HasTopBar ? 1 : 0;

    private void OnMenuScrollRectChange()
    {
        // The clamp holds back a scroll past either end. With five pages, 0.125 becomes 0.5,
        // halfway between the shop, which has no bar, and the heroes, which have one, so alpha is
        // 0.5.
        var position = Math.Clamp(mScript.scrollRect.HorizontalNormalizedPosition, 0, 1) * (Pages.Length - 1);
        var (nearest, left) = (MathF.Round(position), MathF.Floor(position));
        // Near a whole page only that page counts. This gives an exact 1 at rest, which the bar
        // needs to catch touches, and on the last page it keeps left + 1 from running past the end
        // of Pages.
        var alpha =
            Math.Abs(position - nearest) < OnPageTolerance
                ? TopBarAlphaOn(nearest)
                : MathEx.Lerp(TopBarAlphaOn(left), TopBarAlphaOn(left + 1), position - left);
        (mScript.titleCanvasGroup.Alpha, mScript.titleCanvasGroup.CatchesTouches) = (alpha, alpha >= 1);
    }

    /// <summary>
    /// A given level takes the place of the record's level, while the experience still comes from
    /// the record.
    /// </summary>
    private void UpdateRoleInfo(int? level = null)
    {
        if (Player.GetPlayerInfo()?.RoleInfo is not { } role)
        {
            return;
        }

        // The bar is the drawn level's, whose row gives the experience it takes.
        var drawn = Within(level ?? role.RoleLevel);
        mScript.textLevel.Value = $"{drawn}";
        if (Table.Instance.GetRoleLevelProp(drawn) is not { } row)
        {
            SLogger.ErrorFormat("RoleLevelProp is null, RoleLevel is = {0}", role.RoleLevel);
            return;
        }
        mScript.sliderExp.Value = ProgressBar.Share(role.RoleExp, row.NeedExp);
        mScript.textExp.Value = Amounts.Progress(role.RoleExp, row.NeedExp);
    }

    // A level past the table's rows, which only a faulty record holds, looks like the last row.
    private static int Within(int level) => Math.Clamp(level, 1, Table.Instance.MaxRoleLevel);

    private void UpdateCurrencyInfo()
    {
        if (Player.GetPlayerInfo() is not { RoleInfo: not null } record)
        {
            return;
        }

        // A record without a wallet shows zeros; the descriptions are not written.
        if (record.CurrencySystemInfo?.CurrencyMap is not { } wallet)
        {
            SLogger.Info("PlayerInfo CurrencySystemInfo is null");
            mScript.textGoldNum.Value = mScript.textDiamondNum.Value = "0";
            return;
        }
        // Both rows are needed before either amount is written, so one missing row leaves both as
        // they were.
        if (
            Table.Instance.GetCurrencyProp(CurrencyType.Gold) is not { } gold
            || Table.Instance.GetCurrencyProp(CurrencyType.Diamond) is not { } diamond
        )
        {
            return;
        }

        mScript.textGoldNum.Value = Amount(CurrencyType.Gold, gold);
        mScript.textDiamondNum.Value = Amount(CurrencyType.Diamond, diamond);
        mScript.textGoldDesc.Value = LanMgr.Instance.GetText("currency_jinbi_desc");
        mScript.textDiamondDesc.Value = LanMgr.Instance.GetText("currency_zuanshi_desc");

        // A currency that the wallet does not hold counts as the default, 0.
        string Amount(CurrencyType type, CurrencyProp row) =>
            Amounts.Of(wallet.GetValueOrDefault((int)type), row.MaxNumber);
    }

    /// <summary>
    /// The mask is shown and hidden together with the description, so that a press on it can close
    /// what is open.
    /// </summary>
    private void ToggleDescription(RectTransform description)
    {
        var isShown = !description.SceneObject.ActiveSelf;
        UIUtils.SetActive(description, isShown);
        UIUtils.SetActive(mScript.btnMask, isShown);
    }

    private void OnClickBtnMask()
    {
        UIUtils.SetActive(mScript.rectGoldDesc, false);
        UIUtils.SetActive(mScript.rectDiamondDesc, false);
        UIUtils.SetActive(mScript.btnMask, false);
    }
}
