namespace Rollway.Engine;

/// <summary>A list of handlers a widget calls with its new value; a failing handler is logged and the others still run.</summary>
public sealed class UiEvent<T>
{
    Action<T>[] handlers = [];

    public int ListenerCount => handlers.Length;

    public void AddListener(Action<T> handler)
    {
        if (handler == null) return;
        var next = new Action<T>[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void RemoveListener(Action<T> handler)
    {
        int i = Array.IndexOf(handlers, handler);
        if (i < 0) return;
        var next = new Action<T>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = [];

    public void Invoke(T value)
    {
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Error($"UI handler failed: {e}"); }
        }
    }
}
