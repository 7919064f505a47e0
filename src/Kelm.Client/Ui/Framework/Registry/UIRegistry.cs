namespace Kelm.Game;

/// <summary>The catalogue of screen, item and effect templates. An entry that names no owner is common to all screens.</summary>
public static partial class UIRegistry
{
    private const string UIFolder = "/res/ui/prefab/";
    private const string EffectFolder = "/res/effect/prefab/";
    private const string Extension = ".prefab";

    /// <summary>Which battles preload a screen's templates.</summary>
    public enum EResType
    {
        None = 0,
        Battle = 1,
        GuideBattle = 2,
    }

    /// <summary>The templates to preload for a battle, each once for every instance that it will need.</summary>
    public static IEnumerable<string> BattleTemplates(bool isGuideLevel)
    {
        foreach (
            var view in Views.Where(view =>
                view.resType == EResType.Battle || (view.resType == EResType.GuideBattle && isGuideLevel)
            )
        )
        {
            var ofItems = SubItems
                .Where(item => item.view == view.type)
                .SelectMany(item =>
                    Enumerable
                        .Repeat(item.res, item.poolSize)
                        .Concat(Instances(effect => effect.item == item.type, item.poolSize))
                );
            foreach (var path in ofItems.Prepend(view.res).Concat(Instances(effect => effect.view == view.type, 1)))
            {
                yield return path;
            }
        }
    }

    private static IEnumerable<string> Instances(Func<EffectItem, bool> isOwned, int owners) =>
        Effects.Where(isOwned).SelectMany(effect => Enumerable.Repeat(effect.res, owners * effect.poolSize));

    /// <summary>A screen's entry.</summary>
    public sealed record ViewItem(EViewType type, string name, EResType resType = EResType.None)
    {
        public string res { get; } = UIFolder + name + Extension;
    }

    /// <summary>An item's entry.</summary>
    public sealed record SubItem(ESubItemType type, string name, int poolSize, EViewType view = EViewType.None)
    {
        public string res { get; } = UIFolder + name + Extension;
        public bool IsCommon => view == EViewType.None;
    }

    /// <summary>An effect's entry; under an item, its pool size counts for each instance of that item.</summary>
    public sealed record EffectItem(
        EUIEffectType type,
        string name,
        int poolSize,
        EViewType view = EViewType.None,
        ESubItemType item = ESubItemType.None
    )
    {
        public string res { get; } = EffectFolder + name + Extension;
        public bool IsCommon => view == EViewType.None && item == ESubItemType.None;
    }
}
