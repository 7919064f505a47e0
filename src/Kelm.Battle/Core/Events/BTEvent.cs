/*
 * Gives components typed events for zero to five arguments, all raised in the same way on top of
 * CallbackList. Invoke takes the number of callbacks from BeginInvoke, calls them by index in
 * ascending order, and closes with EndInvoke. The six classes differ only in their arguments, so a
 * change to the loop belongs in all of them.
 */
namespace Kelm.Battle;

/// <summary>A component's event with no arguments.</summary>
public sealed class BTEvent(int capacity = 4) : CallbackList<Action>(capacity)
{
    public void Invoke()
    {
        // The count is read once, so a raise that begins with 3 visits indexes 0, 1 and 2 even if
        // a callback subscribes another at the end meanwhile.
        var count = BeginInvoke();
        for (var i = 0; i < count; i++)
        {
            // A position may hold null, which is skipped without ending the loop.
            CallbackAt(i)?.Invoke();
        }
        EndInvoke();
    }
}

/// <summary>A component's event with one argument.</summary>
public sealed class BTEvent<T1>(int capacity = 4) : CallbackList<Action<T1>>(capacity)
{
    public void Invoke(T1 arg1)
    {
        var count = BeginInvoke();
        for (var i = 0; i < count; i++)
        {
            CallbackAt(i)?.Invoke(arg1);
        }
        EndInvoke();
    }
}

/// <summary>A component's event with two arguments.</summary>
public sealed class BTEvent<T1, T2>(int capacity = 4) : CallbackList<Action<T1, T2>>(capacity)
{
    public void Invoke(T1 arg1, T2 arg2)
    {
        var count = BeginInvoke();
        for (var i = 0; i < count; i++)
        {
            CallbackAt(i)?.Invoke(arg1, arg2);
        }
        // BeginInvoke and EndInvoke must stay paired around the loop, also when the count is 0.
        EndInvoke();
    }
}

/// <summary>A component's event with three arguments.</summary>
public sealed class BTEvent<T1, T2, T3>(int capacity = 4) : CallbackList<Action<T1, T2, T3>>(capacity)
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var count = BeginInvoke();
        for (var i = 0; i < count; i++)
        {
            CallbackAt(i)?.Invoke(arg1, arg2, arg3);
        }
        EndInvoke();
    }
}

/// <summary>A component's event with four arguments.</summary>
public sealed class BTEvent<T1, T2, T3, T4>(int capacity = 4) : CallbackList<Action<T1, T2, T3, T4>>(capacity)
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var count = BeginInvoke();
        for (var i = 0; i < count; i++)
        {
            CallbackAt(i)?.Invoke(arg1, arg2, arg3, arg4);
        }
        EndInvoke();
    }
}

/// <summary>A component's event with five arguments.</summary>
public sealed class BTEvent<T1, T2, T3, T4, T5>(int capacity = 4) : CallbackList<Action<T1, T2, T3, T4, T5>>(capacity)
{
    public void Invoke(T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
    {
        var count = BeginInvoke();
        for (var i = 0; i < count; i++)
        {
            CallbackAt(i)?.Invoke(arg1, arg2, arg3, arg4, arg5);
        }
        EndInvoke();
    }
}
