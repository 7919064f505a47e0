/*
 * Builds the whole slide in its constructor: each row is hidden there, then shown and moved in
 * from its offset at its own turn. A null parent leaves an empty sequence.
 */
namespace Kelm.Game;

/// <summary>Slides the first rows of a list into place one after another, while its layout group is switched off.</summary>
public sealed class ActDoListItemMove : ActSequence
{
    public ActDoListItemMove(
        RectTransform? parent,
        Vector2 startOffset,
        int moveItemCount,
        float duration,
        float interval
    )
    {
        if (parent == null)
        {
            EngineLog.Error("rectWndItemParent is null");
            return;
        }

        var layout = parent.GetComponent<LayoutGroup>();
        // The rebuild runs while the layout still works, so the rows have their places before it
        // is switched off and stops holding them.
        UiLayout.Rebuild(parent);
        layout?.Enabled = false;
        for (var i = 0; i < Math.Min(parent.ChildCount, moveItemCount); i++)
        {
            if (parent.GetChild(i) is not RectTransform row)
            {
                continue;
            }

            row.SceneObject.SetActive(false);
            Insert(
                i * interval,
                new ActDoAnchorPosMove(row, startOffset, Vector2.Zero, duration).SetEase(Ease.OutQuart)
            );
            InsertCallback(i * interval, () => UIUtils.SetActive(row, true));
        }
        AppendCallback(() => layout?.Enabled = true);
    }
}
