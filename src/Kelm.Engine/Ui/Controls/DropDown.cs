namespace Kelm.Engine;

/// <summary>Shows one of a list of options, and the whole list above everything else when clicked.</summary>
public sealed class DropDown : Control, IPointerClick
{
    private const int ListOrder = 30000;
    private const float BlockerSize = 100_000;

    private readonly List<SceneObject> mOpenParts = [];
    private int mValue;

    /// <summary>Raised when the choice really changes, by the player or by code.</summary>
    public Signal<int> ValueChanged { get; } = new();

    public List<string> Options { get; set; } = [];

    /// <summary>Shows the chosen option.</summary>
    public Text? Caption { get; set; }

    /// <summary>The inactive pattern of the list, hanging below the control; its height is the most that it takes.</summary>
    public RectTransform? List { get; set; }

    /// <summary>The pattern of one option: a toggle with a text, in a layout group inside <see cref="List"/>.</summary>
    public Toggle? Item { get; set; }

    public int Value
    {
        get => MathEx.Clamp(mValue, 0, Math.Max(Options.Count - 1, 0));
        set
        {
            var previous = Value;
            SetWithoutNotify(value);
            if (Value != previous)
            {
                ValueChanged.Invoke(Value);
            }
        }
    }

    /// <summary>The chosen option; empty when there are none.</summary>
    public string SelectedOption => Options.Count > 0 ? Options[Value] : "";

    public bool IsOpen => mOpenParts.Count > 0;

    public void SetWithoutNotify(int value) => mValue = value;

    public void OnPointerClick(PointerEvent pointer)
    {
        if (Interactable)
        {
            Open();
        }
    }

    public void Open()
    {
        if (IsOpen || List is null || Item is null || Options.Count == 0)
        {
            return;
        }

        var blocker = Transform.AddRect("blocker");
        blocker.SizeDelta = Vector2.One * BlockerSize;
        blocker.SceneObject.AddComponent<Graphic>();
        blocker.SceneObject.AddComponent<Button>().Clicked.Add(Close);
        Raise(blocker.SceneObject, ListOrder - 1);

        var list = (RectTransform)List.SceneObject.Instantiate(List.Parent).Transform;
        list.SceneObject.SetActive(true);
        Raise(list.SceneObject, ListOrder);
        if (list.FindDescendant(Item.Name) is { Parent: RectTransform rows } pattern)
        {
            AddItems(pattern.SceneObject, rows);
            Fit(list, rows);
        }
    }

    public void Close()
    {
        mOpenParts.ForEach(part => part.Destroy());
        mOpenParts.Clear();
    }

    internal override void BeforeLayout() => Caption?.Value = SelectedOption;

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Close();
    }

    private static void Fit(RectTransform list, RectTransform rows)
    {
        UiLayout.Rebuild(list);
        var view = rows.Parent as RectTransform ?? list;
        list.SetSize(Axis.Vertical, list.Size.Y - Math.Max(view.Size.Y - rows.Size.Y, 0));
        if (list.LocalToScreenPoint(list.Rect.Min).Y >= 0)
        {
            return;
        }

        // There is no room below: mirror it to above the control.
        (list.AnchorMin, list.AnchorMax) = (Flip(list.AnchorMin, list.AnchorMax), Flip(list.AnchorMax, list.AnchorMin));
        list.Pivot = Flip(list.Pivot, list.Pivot);
        list.AnchoredPosition = Vector2.Scale(list.AnchoredPosition, new Vector2(1, -1));

        static Vector2 Flip(Vector2 keepX, Vector2 mirrorY) => new(keepX.X, 1 - mirrorY.Y);
    }

    private void Raise(SceneObject part, int order)
    {
        var canvas = part.GetOrAddComponent<Canvas>();
        (canvas.OverrideSorting, canvas.SortingOrder, canvas.IgnoresClip) = (true, order, true);
        mOpenParts.Add(part);
    }

    private void AddItems(SceneObject pattern, Transform rows)
    {
        foreach (var (index, option) in Options.Index())
        {
            var item = pattern.Instantiate(rows);
            item.SetActive(true);
            item.GetComponentInChildren<Text>()?.Value = option;
            var toggle = item.GetOrAddComponent<Toggle>();
            toggle.SetWithoutNotify(index == Value);
            toggle.ValueChanged.Add(_ => Choose(index));
        }
        pattern.Destroy();
    }

    private void Choose(int index)
    {
        Close();
        Value = index;
    }
}
