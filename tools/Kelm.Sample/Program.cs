using Kelm.Engine;
using Kelm.Engine.Raylib;
using Kelm.Sample;

// The kit carries a few of the game's components, such as its buttons' sounds.
ComponentTypes.IsIgnored = name => ComponentTypes.Find(name) is null;

using var host = new WindowHost(new WindowOptions { Title = "Kelm sample", PauseWhenUnfocused = false });
var folder = Path.Combine(AppContext.BaseDirectory, "content", "res", "ui");
var bundles = new[] { "kit.ab", "kit/icon.ab", "gallery.ab" }.Select(name => Bundle.Open(Path.Combine(folder, name)));
if (bundles.ToList() is not [not null, not null, { } pages])
{
    return 1;
}

UiSystem.CreateRoot().SceneObject.AddComponent<Gallery>().Show(pages);
host.Run();
return 0;
