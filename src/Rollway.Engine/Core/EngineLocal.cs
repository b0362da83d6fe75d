namespace Rollway.Engine;

/// <summary>
/// A value each engine holds its own copy of, behind a static face: the game's singletons and run-wide figures live
/// here, so that two engines (two tests side by side) never share them. Each engine's copy starts at the initial
/// value; reading or writing with no engine running throws.
/// </summary>
public sealed class EngineLocal<T>
{
    readonly int slot = GameEngine.NewLocalSlot();
    readonly Func<T>? initial;

    // Named once: the face is read many times a frame, and a name made at each read would be garbage each time.
    static readonly string Face = $"a value each engine holds ({typeof(T).Name})";

    /// <summary>Each engine's copy starts at <c>default</c>: for a reference type, declare it nullable (<c>EngineLocal&lt;Foo?&gt;</c>).</summary>
    public EngineLocal() { }

    /// <param name="initial">Makes each engine's first value (a fresh object for each engine).</param>
    public EngineLocal(Func<T> initial) => this.initial = initial;

    /// <summary>The current engine's value.</summary>
    public T Value
    {
        get => GameEngine.Running(Face).LocalCell(slot, initial).Value;
        set => GameEngine.Running(Face).LocalCell(slot, initial).Value = value;
    }

    internal sealed class Cell
    {
        public required T Value;
    }
}
