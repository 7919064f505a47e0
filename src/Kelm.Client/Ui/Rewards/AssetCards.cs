namespace Kelm.Game;

/// <summary>Shows assets as the common cards, as large as an area has room for. The caller releases them.</summary>
public static class AssetCards
{
    private const float Gap = 16;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Hears the asset and where its card is in the world.</summary>
    public delegate void ClickHandler(AssetType type, int id, Vector3 worldPoint);

    /// <summary>Null for an asset that has no card.</summary>
    public static ItemBase? Fill(
        ViewBase? view,
        RectTransform area,
        AssetType type,
        int id,
        int count,
        ClickHandler? onClick = null
    ) => Fill(view, area, [(type, id, count)], onClick).FirstOrDefault();

    /// <summary>Centred lines of cards; assets that have no card are left out.</summary>
    public static List<ItemBase> Fill(
        ViewBase? view,
        RectTransform area,
        IEnumerable<(AssetType Type, int Id, int Count)> assets,
        ClickHandler? onClick = null,
        int cardsPerLine = int.MaxValue
    )
    {
        List<ItemBase> cards = [.. assets.Select(asset => Create(view, area, asset, onClick)).OfType<ItemBase>()];
        Arrange([.. cards.Chunk(Math.Clamp(cards.Count, 1, cardsPerLine))], area.Size);
        return cards;
    }

    /// <summary>
    /// One line in which heroes too are on the card that can be marked as claimed, as tall as the strip: as many as
    /// there are, the strip's content as wide as they need, so that the line scrolls rather than shrinks.
    /// </summary>
    public static List<CommonCardItem> FillWithPlainCards(
        ViewBase view,
        ScrollRect strip,
        IEnumerable<(AssetType Type, int Id, int Count)> assets
    )
    {
        if (strip.Content is not { } line)
        {
            return [];
        }

        List<CommonCardItem> cards =
        [
            .. assets.Select(asset => CreatePlain(view, line, asset, null)).OfType<CommonCardItem>(),
        ];
        // Each card as large as it would be alone in the strip.
        var room = strip.RectTransform.Size;
        Arrange(
            [
                [.. cards],
            ],
            new((room.X + Gap) * cards.Count - Gap, room.Y)
        );
        var pitch = cards.Select(card => card.GetRect()).Max(rect => (float?)rect.Size.X * rect.LocalScale.X) + Gap;
        line.SetSize(Axis.Horizontal, Math.Max(room.X, cards.Count * pitch.GetValueOrDefault() - Gap));
        strip.HorizontalNormalizedPosition = 0;
        return cards;
    }

    private static ItemBase? Create(
        ViewBase? view,
        RectTransform area,
        (AssetType Type, int Id, int Count) asset,
        ClickHandler? onClick
    )
    {
        if (asset.Type != AssetType.Hero)
        {
            return CreatePlain(view, area, asset, onClick);
        }

        var hero = new CommonHeroItem();
        return Kept(
            hero,
            hero.Init(
                view,
                area,
                asset.Id,
                onClick is null ? null : id => onClick(asset.Type, id, hero.GetRect().Position)
            )
        );
    }

    private static ItemBase? CreatePlain(
        ViewBase? view,
        RectTransform area,
        (AssetType Type, int Id, int Count) asset,
        ClickHandler? onClick
    )
    {
        var card = new CommonCardItem();
        return Kept(
            card,
            card.Init(view, area, asset.Type, asset.Id, asset.Count, (type, id, x, y) =>
                onClick?.Invoke(type, id, new(x, y, 0))
            )
        );
    }

    private static ItemBase? Kept(ItemBase card, bool isShown)
    {
        if (!isShown)
        {
            card.Release();
        }

        return isShown ? card : null;
    }

    private static void Arrange(List<ItemBase[]> lines, Vector2 area)
    {
        if (lines is not [[_, ..] longest, ..])
        {
            return;
        }

        var room = new Vector2((area.X + Gap) / longest.Length - Gap, (area.Y + Gap) / lines.Count - Gap);
        foreach (var (row, line) in lines.Index())
        {
            var rects = Array.ConvertAll(line, card => card.GetRect());
            var pitch = rects.Max(rect => rect.Size.X * ScaleToFit(rect)) + Gap;
            foreach (var (column, rect) in rects.Index())
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = Centre;
                rect.LocalScale = Vector3.One * ScaleToFit(rect);
                rect.AnchoredPosition = new(
                    (column - (line.Length - 1) / 2f) * pitch,
                    ((lines.Count - 1) / 2f - row) * (room.Y + Gap)
                );
            }
        }

        float ScaleToFit(RectTransform card) => Math.Min(room.X / card.Size.X, room.Y / card.Size.Y);
    }
}
