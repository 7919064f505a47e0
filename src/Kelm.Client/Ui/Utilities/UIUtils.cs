using System.Text;
using PlayerInfo = ProtoComm.PlayerInfo;

namespace Kelm.Game;

/// <summary>The helpers that every screen uses: objects and texts here, then dialogs, icons and positions.</summary>
public static partial class UIUtils
{
    /// <summary>The width of a player's name, in the units of <see cref="LimitStringLength"/>.</summary>
    public const int NameCharLimitCount = 16;

    /// <summary>Seconds between two changes of name.</summary>
    public const int ChangeNameCoolTime = TimeMgr.PerDayTotalSeconds;

    public static void SetActive(SceneObject? obj, bool isActive)
    {
        if (obj != null && obj.ActiveSelf != isActive)
        {
            obj.SetActive(isActive);
        }
    }

    /// <summary>Shows or hides the object that a control is on.</summary>
    public static void SetActive(Component? component, bool isActive) =>
        SetActive(component.OrNull()?.SceneObject, isActive);

    /// <summary>Shows a badge with its count, or hides it when there is nothing to count.</summary>
    public static void ShowCount(Component badge, Text label, int count)
    {
        SetActive(badge, count > 0);
        label.Value = $"{count}";
    }

    /// <summary>Hides an object by scale, so that its behaviours keep running.</summary>
    public static void SetActiveByScale(SceneObject? obj, bool isActive, Vector3 activeScale)
    {
        var scale = isActive ? activeScale : Vector3.Zero;
        if (obj != null && obj.Transform.LocalScale != scale)
        {
            obj.Transform.LocalScale = scale;
        }
    }

    public static void SetActiveByScale(SceneObject? obj, bool isActive) =>
        SetActiveByScale(obj, isActive, Vector3.One);

    public static void SetGrey(SceneObject? go, bool changeGrey)
    {
        SetGrey(go.OrNull()?.GetComponent<Image>(), changeGrey);
        SetGrey(go.OrNull()?.GetComponent<Text>(), changeGrey);
    }

    public static void SetGrey(Graphic? t, bool changeGrey) =>
        t.OrNull()?.Material = changeGrey ? MaterialMgr.Instance.GetGrayMaterial() : null;

    public static void BindUIEvent(Transform? trans, PointerEventType triggerType, Action<PointerEvent> uiEvent)
    {
        if (trans == null)
        {
            SLogger.Error("trans == null");
        }
        else
        {
            trans.SceneObject.GetOrAddComponent<EventTrigger>().Add(triggerType, uiEvent);
        }
    }

    public static int GetTouchCount() => Input.Pointers.Count;

    /// <summary>An HTML colour; all zeros when the text is none.</summary>
    public static Color String2Color(string? code) => Color.TryParseHtml(code, out var color) ? color : new(0, 0, 0, 0);

    /// <summary>Cuts a text to a width, in which an ASCII character counts 1 and any other UTF-16 unit 2.</summary>
    public static void LimitStringLength(ref string inputStr, int limitCount, out bool isOutOfLimit)
    {
        var (width, kept) = (0, 0);
        foreach (Rune character in inputStr.EnumerateRunes())
        {
            width += character.IsAscii ? 1 : 2 * character.Utf16SequenceLength;
            if (width > limitCount)
            {
                break;
            }

            kept += character.Utf16SequenceLength;
        }
        isOutOfLimit = kept < inputStr.Length;
        inputStr = inputStr[..kept];
    }

    public static string ConvertNumToThousandFormat(long num) => num.ToString("N0");

    public static string GetAssetName(AssetType assetType, int assetId)
    {
        var key = assetType switch
        {
            AssetType.SkillCardPieces => Table.Instance.GetSkillCardPiecesProp(assetId)?.NameTextId,
            AssetType.Hero => Table.Instance.GetHeroProp(assetId)?.NameTextId,
            AssetType.Currency => Table.Instance.GetCurrencyProp(assetId)?.NameTextId,
            _ => Unsupported(assetType),
        };
        return LanMgr.Instance.GetText(key) ?? "";
    }

    public static bool IsMultiStageSkillLegal(int skillId)
    {
        var skill = Table.Instance.GetSkillProp(skillId);
        if (skill is null)
        {
            SLogger.ErrorFormat("Skill is null, skillId = {0}", skillId);
        }
        else if (skill.MultiStageSkillArray.Count == 0)
        {
            SLogger.ErrorFormat("Error : MultiStageSkillArray is null, skillId = {0}", skillId);
        }

        return skill?.MultiStageSkillArray.Count > 0;
    }

    /// <summary>The rank score of the cards that a player's battle hero carries.</summary>
    public static int GetSkillCardsRankExp(PlayerInfo? playerInfo)
    {
        if (
            playerInfo is not { HeroSystemInfo: { } heroes, FightDataInfo: { } fight }
            || !heroes.HeroInfoMap.TryGetValue(fight.FightHeroId, out var hero)
            || !hero.SkillCardGroupInfoMap.TryGetValue(hero.UsedSkillCardGroupIdx, out var group)
        )
        {
            return 0;
        }

        return group.SkillCardId.Sum(id => heroes.SkillCardInfoMap.GetValueOrDefault(id)?.CurRankGradeExp ?? 0);
    }

    private static string Unsupported(AssetType type) => Unsupported("not support AssetType, AssetType:{0}", type);

    private static string Unsupported(string message, object value)
    {
        SLogger.ErrorFormat(message, value);
        return "";
    }
}
