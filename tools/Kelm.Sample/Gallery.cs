using Kelm.Engine;

namespace Kelm.Sample;

/// <summary>Shows the pages of the UI kit's gallery. F1 to F5 turn them, and the gold button opens a pop-up.</summary>
internal sealed class Gallery : Behaviour
{
    private const int PopupOrder = 100;
    private const int BlurRounds = 2;

    private static readonly string[] PageNames = ["controls", "lists", "more", "icons", "world"];

    private readonly List<SceneObject> mPages = [];
    private readonly RenderTarget mBlurred = new(Screen.ShortSide / 8, Screen.LongSide / 8);

    public void Show(Bundle bundle)
    {
        new SceneObject("diorama").AddComponent<Diorama>();
        foreach (var name in PageNames)
        {
            mPages.Add(Load(name).Instantiate(Transform));
        }

        foreach (var page in mPages)
        {
            page.Transform.FindDescendant("btnPopup")
                ?.GetComponent<Button>()
                ?.Clicked.Add(() => OpenPopup(Load("popup")));
        }

        TurnTo(0);

        SceneObject Load(string name) =>
            bundle.LoadAsset<SceneObject>($"{name}.prefab") ?? throw new FileNotFoundException(null, name);
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < mPages.Count; i++)
        {
            if (Input.WasKeyPressed(Key.F1 + i))
            {
                TurnTo(i);
            }
        }
    }

    private void TurnTo(int page)
    {
        foreach (var (i, each) in mPages.Index())
        {
            each.SetActive(i == page);
        }
    }

    private void OpenPopup(SceneObject template)
    {
        BlurScreen();
        var popup = template.Instantiate(Transform);
        var canvas = popup.AddComponent<Canvas>();
        (canvas.OverrideSorting, canvas.SortingOrder) = (true, PopupOrder);
        popup.AddComponent<RawImage>().Texture = mBlurred;
        foreach (var button in popup.GetComponentsInChildren<Button>())
        {
            button.Clicked.Add(popup.Destroy);
        }

        if (popup.Transform.Find("popup") is not { } window)
        {
            return;
        }

        window.LocalScale = Vector3.One * 0.7f;
        window.TweenScale(1, 0.25f).SetEase(Ease.OutBack);
    }

    private void BlurScreen()
    {
        foreach (var camera in Camera.All.OrderBy(camera => camera.Depth))
        {
            camera.Target = mBlurred;
            camera.Render();
            camera.Target = null;
        }

        var blur = new Material(Shader.Blur);
        blur.SetVector("_Parameter", default);
        var spare = RenderTarget.GetTemporary(mBlurred.Width, mBlurred.Height);
        for (var round = 0; round < BlurRounds; round++)
        {
            Graphics.Blit(mBlurred, spare, blur, pass: 0);
            Graphics.Blit(spare, mBlurred, blur, pass: 1);
        }
        RenderTarget.ReleaseTemporary(spare);
    }
}
