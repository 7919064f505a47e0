namespace Kelm.Engine;

/// <summary>The listeners of a control. They may come and go during a call, and one that throws stops no other.</summary>
public sealed class Signal
{
    private Action? mListeners;

    public void Add(Action listener) => mListeners += listener;

    public void Remove(Action listener) => mListeners -= listener;

    public void Clear() => mListeners = null;

    public void Invoke() => EngineLog.Guard(mListeners);
}

/// <summary>A <see cref="Signal"/> that carries a value.</summary>
public sealed class Signal<T>
{
    private Action<T>? mListeners;

    public void Add(Action<T> listener) => mListeners += listener;

    public void Remove(Action<T> listener) => mListeners -= listener;

    public void Clear() => mListeners = null;

    public void Invoke(T value) => EngineLog.Guard(mListeners, value);
}
