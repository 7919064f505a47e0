namespace Kelm.Game;

public static partial class UIUtils
{
    public static void WorldToLocalPointInRectangle(
        Vector3 worldPosition,
        RectTransform? rect,
        Camera? worldCamera,
        Camera? uiCamera,
        out Vector2 position
    )
    {
        position = Vector2.Zero;
        if (rect != null && worldCamera != null && uiCamera != null)
        {
            rect.ScreenToLocalPoint(worldCamera.WorldToScreen(worldPosition), uiCamera, out position);
        }
    }

    /// <summary>The point of a rectangle over which the curved world draws a point of the map.</summary>
    public static void WorldToCurcedToLocalPointInRectangle(
        Vector3 worldPosition,
        RectTransform? rect,
        Camera? worldCamera,
        Camera? uiCamera,
        out Vector2 position
    ) => WorldToLocalPointInRectangle(CurvedWorld.Bend(worldPosition), rect, worldCamera, uiCamera, out position);

    /// <summary>The same point as a world position on the rectangle's plane.</summary>
    public static void WorldToCurcedTooWorldPointInRectangle(
        Vector3 worldPosition,
        RectTransform? rect,
        Camera? worldCamera,
        Camera? uiCamera,
        out Vector3 position
    )
    {
        position = Vector3.Zero;
        if (rect != null && worldCamera != null && uiCamera != null)
        {
            rect.ScreenToWorldPoint(worldCamera.WorldToScreen(CurvedWorld.Bend(worldPosition)), uiCamera, out position);
        }
    }

    /// <summary>The Euler angles of a direction on the ground: none for straight down the screen, positive to its left.</summary>
    public static Vector3 VectorToRotation(Vector2 vector)
    {
        var angle = Vector2.Angle(vector, Vector2.Down);
        return new(0, vector.X < 0 ? angle : -angle, 0);
    }

    /// <summary>A mount point, such as the top of the head, of a character that stands at <paramref name="worldPos"/>.</summary>
    public static Vector3 GetWorldPosWithMountType(EntityInfo? entityInfo, CharMountType mountType, Vector3 worldPos)
    {
        if (entityInfo is null)
        {
            return Vector3.Zero;
        }

        var modelId = ((GameEntityType)entityInfo.Type, entityInfo) switch
        {
            (GameEntityType.Hero, { HeroInfo: { } hero }) => Table.Instance.GetHeroProp(hero.HeroId)?.Model,
            (GameEntityType.Npc, { NpcInfo: { } npc }) => Table.Instance.GetNpcProp(npc.NpcId)?.Model,
            _ => null,
        };
        if (modelId is null || Table.Instance.GetModelProp(modelId.Value) is not { } model)
        {
            return worldPos;
        }

        var offset = Table.Instance.GetModelMountOffset(model, mountType, model.BaseScale * entityInfo.Scale);
        return worldPos + new Vector3(offset.X, offset.Y, offset.Z);
    }

    /// <summary>Keeps a rectangle that is anchored at its parent's centre inside that parent.</summary>
    public static void RestrictInWindow(RectTransform trans, Rect parent) =>
        trans.AnchoredPosition =
            KeepInside(trans.AnchoredPosition + parent.Size / 2, trans, parent.Size) - parent.Size / 2;

    public static void RestrictInScreen(RectTransform trans, RectTransform parent) =>
        RestrictInScreen(trans, parent, new Rect(Vector2.Zero, Screen.Size));

    /// <param name="rect">The screen, measured in the units of <paramref name="trans"/>.</param>
    public static void RestrictInScreen(RectTransform trans, RectTransform parent, Rect rect)
    {
        if (UIMgr.Instance.GetUICamera() is not { } camera || rect.Width <= 0)
        {
            return;
        }

        var unitsPerPixel = rect.Width / Screen.Width;
        var point = KeepInside((Vector2)camera.WorldToScreen(trans.Position) * unitsPerPixel, trans, rect.Size);
        if (parent.ScreenToLocalPoint(point / unitsPerPixel, camera, out var local))
        {
            trans.LocalPosition = new(local.X, local.Y, trans.LocalPosition.Z);
        }
    }

    /// <summary>The nearest place for a pivot at which its rectangle lies between the origin and <paramref name="area"/>.</summary>
    private static Vector2 KeepInside(Vector2 pivot, RectTransform trans, Vector2 area) =>
        Vector2.Max(-trans.Rect.Min, Vector2.Min(pivot, area - trans.Rect.Max));
}
