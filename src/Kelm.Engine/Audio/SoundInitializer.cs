namespace Kelm.Engine;

/// <summary>Starts the sound engine when it is created. The engine runs, silently, without a device too.</summary>
public sealed class SoundInitializer : Behaviour
{
    public void Terminate() => SoundEngine.Terminate();

    protected override void OnCreated() => SoundEngine.Initialize();

    protected override void OnDestroyed() => Terminate();
}
