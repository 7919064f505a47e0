/*
 * Holds the parts of the console's view and passes the engine's frame call on as an event, so that
 * code outside this component can run every frame. Without a subscriber, a frame does nothing.
 */
namespace Kelm.Game;

/// <summary>The binding of the in-game console.</summary>
public sealed class ScriptGameConsole : Behaviour
{
    public required Transform viewContent;
    public required Transform contentRoot;
    public required Text content;
    public required Button openBtn;
    public required Toggle infoBtn;
    public required Toggle warningBtn;
    public required Toggle errorBtn;
    public required Button clearBtn;
    public required Button closeBtn;
    public required DropDown maxItem;

    public event Action? OnUpdateEvent;

    protected override void OnUpdate() => OnUpdateEvent?.Invoke();
}
