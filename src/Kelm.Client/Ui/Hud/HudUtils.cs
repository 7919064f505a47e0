using Proto.Storage;

namespace Kelm.Game;

/// <summary>What the panels over the battlefield share.</summary>
internal static class HudUtils
{
    /// <summary>The sorting order that lifts a panel above the tutorial's dimming.</summary>
    public const int SpotlightOrder = 7000;

    private const int HundredthsPerPoint = 100;
    private static readonly string?[] Numbers = new string?[4096];

    /// <summary>A number's digits, made only once for the numbers that a fight keeps showing.</summary>
    public static string Digits(int number) =>
        (uint)number < Numbers.Length ? Numbers[number] ??= number.ToString() : number.ToString();

    /// <summary>Health is counted in hundredths and shown rounded up, so that nobody alive shows 0.</summary>
    public static string Points(int hundredths) => Digits((int)Math.Ceiling((double)hundredths / HundredthsPerPoint));

    public static float Fraction(int part, int whole) => whole > 0 ? (float)part / whole : 0;

    public static string? NickNameOf(HeroInfo? hero) =>
        hero is null ? null : BattleSystem.Instance.GetFighterData(hero.Uid)?.NickName;

    public static int InvadeOption(InvadeOptionType type) => Table.Instance.GetInvadeOption(type)?.Value ?? 0;

    /// <summary>The whole seconds, rounded up, that are left of a stay on the enemy's side.</summary>
    /// <param name="since">Battle milliseconds; <see cref="int.MaxValue"/> when there is no invasion.</param>
    public static int InvadeSecondsLeft(int since)
    {
        var left = (long)since + InvadeOption(InvadeOptionType.MaxTime) - BattleSystem.Instance.BattleTime;
        return since == int.MaxValue || left <= 0 ? 0 : (int)Math.Ceiling(left / 1000.0);
    }

    public static void PlaySound(GlobalType key) =>
        AudioMgr.Instance.SoundMgr.PlaySound(Table.Instance.GetGlobalInt(key));

    public static Sequence Every(float seconds, Action tick) =>
        Tweens.Sequence().AppendInterval(seconds).AppendCallback(tick).SetLoops(Tween.Endless);

    /// <summary>Swells a node and lets it shrink back.</summary>
    public static Sequence Pulse(Transform node, float scale, float growSeconds, float shrinkSeconds) =>
        Tweens
            .Sequence()
            .Append(node.TweenScale(scale, growSeconds))
            .Append(node.TweenScale(1, shrinkSeconds))
            .SetTarget(node);

    public static void StopPulse(Transform node)
    {
        Tweens.Kill(node);
        node.LocalScale = Vector3.One;
    }

    /// <summary>Moves a panel to where an event of the control layout puts it. Its size stays.</summary>
    public static void Place(RectTransform rect, CoreEvent e)
    {
        if (e.object1 is BattleElementLayoutProp place)
        {
            ControlPlacement.Apply(rect, place);
        }
    }

    /// <summary>Puts an effect on a node, hidden until it is <see cref="Show"/>n.</summary>
    public static UIEffect? Mount(UIEffect? effect, ViewBase view, Transform parent, int childLayer)
    {
        effect?.AttachTo(parent);
        view.SetChildLayer(effect?.GetObj(), childLayer);
        Hide(effect);
        return effect;
    }

    public static void Show(UIEffect? effect)
    {
        effect?.SetActive(true);
        effect?.Play();
    }

    public static void Hide(UIEffect? effect)
    {
        effect?.SetActive(false);
        effect?.Pause();
    }

    public static void Release(ref UIEffect? effect)
    {
        effect?.Release();
        effect = null;
    }
}
