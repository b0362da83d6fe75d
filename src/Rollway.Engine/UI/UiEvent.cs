namespace Rollway.Engine;

/// <summary>A list of handlers a widget calls (a click); a failing handler is logged and the others still run.</summary>
public sealed class UiEvent
{
    // Copied on change so that invoking allocates nothing and a handler may add or remove handlers.
    Action[] handlers = [];

    public int ListenerCount => handlers.Length;

    public void AddListener(Action handler)
    {
        if (handler == null) return;
        var next = new Action[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void RemoveListener(Action handler)
    {
        int i = Array.IndexOf(handlers, handler);
        if (i < 0) return;
        var next = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = [];

    public void Invoke()
    {
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"UI handler failed: {e}"); }
        }
    }
}
