namespace Rollway.Engine;

/// <summary>A step that runs once per fixed physics step, after every behaviour's fixed hook (the physics world is one).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>Draws a frame; the window host sets one, the headless host none.</summary>
public interface IRenderSystem
{
    void RenderFrame(GameEngine engine);

    /// <summary>
    /// Says that a texture will be drawn soon: a renderer may upload it over the coming frames, once it is made, so
    /// that the frame that first draws it does not pay for it. Nothing by default.
    /// </summary>
    void Prepare(Texture2D texture) { }

    /// <summary>
    /// Says that a material will be drawn soon, into the background target when <paramref name="reduced"/> (as by a
    /// <see cref="MeshRenderer.ReducedResolution"/> renderer): a renderer may get its shader, textures and the
    /// driver's code for them ready over the coming frames, drawing nothing. Nothing by default.
    /// </summary>
    void Prepare(Material material, bool reduced) { }
}

/// <summary>
/// The running game: scenes, the objects' lifecycle, the frame loop, and the services the game reaches through static
/// faces (<see cref="GameTime"/>, <see cref="Input"/>, <see cref="Audio"/>, <see cref="Platform"/>, <see cref="Store"/>,
/// <see cref="AdNetworks"/>, <see cref="Gui"/>, <see cref="RenderSettings"/>, the log's counts, and the game's own
/// <see cref="EngineLocal{T}"/> values). Its host sets the devices; disposing it destroys its objects.
/// </summary>
/// <remarks>
/// The faces reach the engine that is current in the running flow of work (an <see cref="AsyncLocal{T}"/>): it is set
/// by the constructor, <see cref="MakeCurrent"/> and every frame, and flows into tasks and awaits started from there,
/// whichever thread they resume on; a flow that never made or ran an engine has none, and a face used there throws.
/// So engines of tests that run side by side never see each other's state, and a test's engine, made in its
/// constructor, is the one its method and its async continuations see. A thread-static would lose the engine when
/// an async test resumes on another thread.
/// </remarks>
public sealed class GameEngine : IDisposable
{
    readonly List<Behaviour> updateList = new(), fixedList = new(), guiList = new(), startQueue = new();
    readonly List<Behaviour> passBuffer = new();
    readonly List<SceneObject> destroyObjects = new();
    readonly List<Component> destroyComponents = new();
    readonly List<List<SceneObject>> buildStack = new();
    readonly List<IFixedStepSystem> fixedSystems = new();
    readonly Dictionary<Type, object> services = new();
    readonly Scene keepAlive = new("KeepAlive", -1);
    double accumulator;

    public GameEngine()
    {
        // One world at a time in a flow: the one before lets go of its objects, so no singleton of it is found from this one.
        Current?.Retire();
        Scenes = new SceneManager(this, new Scene("Empty", -1));
        Sequences = new SequenceRunner();
        Current = this;
    }

    static readonly AsyncLocal<GameEngine?> current = new();

    /// <summary>The engine that runs in this flow of work; the static faces reach it here (null when there is none).</summary>
    public static GameEngine? Current { get => current.Value; private set => current.Value = value; }

    /// <summary>The current engine, for a static face; throws, naming the face, when this flow has none.</summary>
    internal static GameEngine Running(string face) =>
        current.Value ?? throw new InvalidOperationException($"{face} was used with no engine running here: a host (HeadlessHost, WindowHost) makes one");

    // ---- the services, set by the host -------------------------------------------------------------

    internal readonly FrameClock Clock = new();
    internal readonly InputState InputState = new();
    internal readonly PlatformState PlatformState = new();
    internal readonly AdNetworkSet Ads = new();
    internal readonly Log.Tally LogTally = new();
    internal SceneLook Look = new();
    internal IUiPainter? GuiPainter;

    public IInputBackend InputBackend { get => InputState.Backend; set => InputState.Backend = value ?? throw new ArgumentNullException(nameof(value)); }
    public IAudioBackend AudioBackend { get; set; } = new SilentAudio();
    public IPlatformBackend PlatformBackend { get => PlatformState.Backend; set => PlatformState.Backend = value ?? throw new ArgumentNullException(nameof(value)); }
    public IStore StoreBackend { get; set; } = new MemoryStore();

    object[] locals = new object[32];
    readonly object localsGate = new();
    static int localSlots;

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    /// <summary>This engine's cell for an <see cref="EngineLocal{T}"/>, made (with its first value) on first use.</summary>
    internal EngineLocal<T>.Cell LocalCell<T>(int slot, Func<T>? initial)
    {
        var all = locals;
        if (slot < all.Length && all[slot] is EngineLocal<T>.Cell c) return c;
        lock (localsGate)
        {
            if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
            if (locals[slot] is not EngineLocal<T>.Cell made)
                // Without an initial value the cell starts at default, which the parameterless EngineLocal asks its T to admit.
                locals[slot] = made = new EngineLocal<T>.Cell { Value = initial != null ? initial() : default! };
            return made;
        }
    }

    bool disposed;

    /// <summary>Destroys every object of this engine's scenes; the flow no longer has a current engine if it was this one.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Retire();
        if (Current == this) Current = null;
    }

    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }

    /// <summary>Where interpolated objects are drawn between their last two physics steps.</summary>
    public PoseInterpolation Poses { get; } = new();
    public IRenderSystem? Renderer { get; set; }

    /// <summary>The run's random generator (<see cref="Rand"/> draws from it), seeded from the clock until a seed is given.</summary>
    public RandomStream Random { get; } = new(RandomStream.ClockSeed());

    /// <summary>Where the frames' time went, summed over every frame so far (stopwatch ticks per phase).</summary>
    public readonly long[] PhaseTicks = new long[PhaseNames.Length];

    /// <summary>The groups the frame's time is reported in (the report's phase fields), each the sum of the <see cref="FrameOrder"/> phases that name it.</summary>
    public static readonly string[] PhaseNames = { "fixedUpdate", "physics", "update", "sequences", "render", "endOfFrame" };

    /// <summary>Managed bytes the main thread allocated in each phase, summed over every frame so far (same order as <see cref="PhaseNames"/>).</summary>
    public readonly long[] PhaseAllocatedBytes = new long[PhaseNames.Length];

    /// <summary>
    /// True once the game said its launch is over (the start menu shows): the report counts the managed bytes of the
    /// frames up to then apart from the frames after.
    /// </summary>
    public bool LaunchDone { get; private set; }

    /// <summary>The game's launch is over (its start menu shows); later calls change nothing.</summary>
    public void MarkLaunchDone() => LaunchDone = true;

    /// <summary>Set by a request to quit; hosts stop their loop after the frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Live objects of the running scenes, roots and children, counted at the last call.</summary>
    public int CountLiveObjects()
    {
        int n = 0;
        foreach (var r in Scenes.Active.roots) n += CountTree(r.Transform);
        foreach (var r in keepAlive.roots) n += CountTree(r.Transform);
        return n;
    }

    static int CountTree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    public void AddFixedStepSystem(IFixedStepSystem system)
    {
        if (!fixedSystems.Contains(system)) fixedSystems.Add(system);
    }

    /// <summary>An engine-wide service of a type, made on first use.</summary>
    public T GetService<T>() where T : class, new()
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        services[typeof(T)] = made;
        if (made is IFixedStepSystem f) AddFixedStepSystem(f);
        return made;
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Destroys every object of this engine's scenes (their destroy hooks run, and release what they hold).</summary>
    void Retire()
    {
        var was = Current;
        Current = this;
        try
        {
            foreach (var r in Scenes.Active.roots.ToArray()) QueueDestroy(r);
            foreach (var r in keepAlive.roots.ToArray()) QueueDestroy(r);
            ProcessDestroyQueue();
        }
        finally { Current = was; }
    }

    /// <summary>Makes this engine the current one again (tests that juggle several).</summary>
    public void MakeCurrent() => Current = this;

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// The frame, phase by phase, in the order <see cref="RunFrame"/> runs them: the one place the frame's order is
    /// written. The phases marked to run each fixed step run together, in their order, once per fixed step the frame's
    /// game time covers (none at all when time stands still, at most <see cref="GameTime.MaxFixedStepsPerFrame"/>).
    /// Each phase adds its time to one of the report's <see cref="PhaseNames"/> groups, or to none.
    /// </summary>
    public static readonly IReadOnlyList<FramePhase> FrameOrder = new FramePhase[]
    {
        new("input", null, false, "the devices are polled and the steering axis moves on", static e => Input.BeginFrame(e.Clock.UnscaledDeltaTime)),
        new("starts", null, false, "Start of the behaviours enabled since the last frame", static e => e.RunStarts()),
        new("fixedUpdate", "fixedUpdate", true, "poses are kept for interpolation; behaviours' FixedUpdate", static e => { e.Poses.BeforeStep(); e.RunPass(e.fixedList, static b => b.FixedUpdate()); }),
        new("physics", "physics", true, "the fixed-step systems (the physics world and its contact callbacks); poses are taken", static e => e.StepSystems()),
        new("poses", null, false, "drawn poses between the last two steps; the devices are looked at again", static e => { e.Poses.EndSteps((float)(e.accumulator / GameTime.FixedDeltaTime)); Input.Sample(); }),
        new("lateStarts", "update", false, "Start of the behaviours enabled during the steps", static e => e.RunStarts()),
        // The screens take the pointer and the keys before any behaviour's frame step, so that a key a screen takes
        // (the back key closing a card) is seen taken by everything that reads it this frame.
        new("ui", "update", false, "the screens: pointer, keys, focus and the buttons' handlers", static e => e.FindService<UiSystem>()?.Tick()),
        new("update", "update", false, "behaviours' Update; the devices are looked at again", static e => { e.RunPass(e.updateList, static b => b.Update()); Input.Sample(); }),
        new("sequences", "sequences", false, "timed sequences and delayed calls", static e => e.Sequences.Tick()),
        // The frame's changes to the store go to the disk while it is drawn, and are written before it is shown.
        new("render", "render", false, "the store's changes handed over, the frame drawn, the store's writes awaited", static e => { Store.Commit(); e.Renderer?.RenderFrame(e); Store.AwaitWritten(); }),
        new("endOfFrame", "endOfFrame", false, "destroyed objects go, a scene load happens, the input latches the frame's events", static e => { e.ProcessDestroyQueue(); e.Scenes.EndOfFrame(); Input.EndFrame(); }),
    };

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (the clock moves on, then <see cref="FrameOrder"/>); <paramref name="realSeconds"/> is the real-time clock.</summary>
    public void RunFrame(double unscaledDelta, double realSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Current = this;
        double dt = Math.Clamp(unscaledDelta, 0.0, GameTime.MaximumDeltaTime);
        double scaled = dt * GameTime.TimeScale;
        GameTime.FrameCount++;
        GameTime.UnscaledDeltaTime = (float)dt;
        GameTime.RealDeltaTime = (float)Math.Max(0.0, unscaledDelta);
        GameTime.FrameDelta = (float)scaled;
        GameTime.GameSeconds += scaled;
        GameTime.RealSeconds = realSeconds;

        var order = FrameOrder;
        for (int i = 0; i < order.Count;)
        {
            if (!order[i].EachFixedStep) { RunPhase(order[i++]); continue; }
            int end = i;
            while (end < order.Count && order[end].EachFixedStep) end++;
            RunFixedSteps(order, i, end, scaled);
            i = end;
        }
    }

    /// <summary>The phases from <paramref name="first"/> up to <paramref name="end"/>, once per fixed step the frame's game time covers.</summary>
    void RunFixedSteps(IReadOnlyList<FramePhase> order, int first, int end, double scaled)
    {
        accumulator += scaled;
        int steps = 0;
        while (accumulator >= GameTime.FixedDeltaTime - 1e-9 && steps < GameTime.MaxFixedStepsPerFrame)
        {
            accumulator -= GameTime.FixedDeltaTime;
            steps++;
            GameTime.InFixedStep = true;
            try
            {
                for (int i = first; i < end; i++) RunPhase(order[i]);
            }
            finally { GameTime.InFixedStep = false; }
        }
        if (steps == GameTime.MaxFixedStepsPerFrame && accumulator > GameTime.FixedDeltaTime) accumulator = GameTime.FixedDeltaTime;
    }

    void RunPhase(FramePhase phase)
    {
        int slot = phase.ReportSlot;
        if (slot < 0) { phase.Run(this); return; }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), a0 = GC.GetAllocatedBytesForCurrentThread();
        phase.Run(this);
        PhaseTicks[slot] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        PhaseAllocatedBytes[slot] += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    void StepSystems()
    {
        for (int i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(GameTime.FixedDeltaTime);
        Poses.AfterStep();
    }

    /// <summary>Calls the immediate-mode drawing hook of every live behaviour that has one.</summary>
    public void DrawGui() => RunPass(guiList, static b => b.OnGUI());

    void RunPass(List<Behaviour> list, Action<Behaviour> call)
    {
        if (list.Count == 0) return;
        passBuffer.Clear();
        passBuffer.AddRange(list);
        for (int i = 0; i < passBuffer.Count; i++)
        {
            var b = passBuffer[i];
            if (!b.live) continue;
            try { call(b); }
            catch (Exception e) { Failed(b, e); }
        }
        passBuffer.Clear();
    }

    void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            passBuffer.Clear();
            passBuffer.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < passBuffer.Count; i++)
            {
                var b = passBuffer[i];
                b.startQueued = false;
                if (!b.live || b.started) continue;
                b.started = true;
                Guard(b, static x => x.Start());
            }
            passBuffer.Clear();
        }
    }

    static void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Failed(b, e); }
    }

    /// <summary>Logs a hook that threw; the same failure every frame is logged a few times, then counted.</summary>
    static void Failed(Behaviour b, Exception e) =>
        Log.Error($"{b.GetType().Name} on {b.SceneObject.Name} failed: {e}", $"{b.GetType().FullName} {e.GetType().FullName} {ThrowSite(e)}");

    /// <summary>The frame the exception was thrown from: the first line of its stack trace.</summary>
    static string ThrowSite(Exception e)
    {
        string? trace = e.StackTrace;
        if (trace == null) return "";
        int end = trace.IndexOf('\n');
        return (end < 0 ? trace : trace[..end]).Trim();
    }

    // ---- building and placing ------------------------------------------------------------------

    internal bool IsBuilding => buildStack.Count > 0;

    /// <summary>Objects created without a parent from now until <see cref="EndBuild"/> wait in the returned list.</summary>
    internal List<SceneObject> BeginBuild()
    {
        var list = new List<SceneObject>();
        buildStack.Add(list);
        return list;
    }

    internal void EndBuild() => buildStack.RemoveAt(buildStack.Count - 1);

    internal void AddBuildRoot(SceneObject root) => buildStack[^1].Add(root);

    /// <summary>Parentless objects made so far by the innermost build.</summary>
    internal int BuildRootCount => buildStack.Count == 0 ? 0 : buildStack[^1].Count;

    /// <summary>Brings a root (and its tree) into the active scene: all its objects join first, then each wakes.</summary>
    internal void Spawn(SceneObject obj)
    {
        if (obj.Born || obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        Scene scene;
        if (parent == null) { scene = Scenes.Active; scene.roots.Add(obj); }
        else if (parent.SceneObject.Born) scene = parent.SceneObject.Scene;
        else return; // under a parent that waits to be placed, it is placed with that parent
        Join(obj, scene);
        RefreshSubtree(obj);
    }

    static void Join(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].OnBorn();
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Join(ch[i].SceneObject, scene);
    }

    internal void SwitchTo(Scene next, List<(int Slot, TemplatePool Pool, Template Template)>? atSwitch = null)
    {
        var old = Scenes.Active;
        for (int i = old.roots.Count - 1; i >= 0; i--)
            if (i < old.roots.Count) DestroyNow(old.roots[i]);
        old.roots.Clear();
        Scenes.Active = next;
        // The clones the builder left for now: the old scene's trees of their templates are back in their pools.
        if (atSwitch != null)
        {
            int added = 0;
            foreach (var (slot, pool, template) in atSwitch)
            {
                var made = BeginBuild();
                try { pool.Clone(template); }
                finally { EndBuild(); }
                next.roots.InsertRange(Math.Min(slot + added, next.roots.Count), made);
                added += made.Count;
            }
        }
        accumulator = 0;
        foreach (var r in next.roots) Join(r, next);
        var roots = next.roots.ToArray();
        foreach (var r in roots) if (!r.IsDestroyed) RefreshSubtree(r);
    }

    internal void MoveToKeepAlive(SceneObject root)
    {
        if (!root.Born || root.Scene == keepAlive) return;
        root.Scene.roots.Remove(root);
        keepAlive.roots.Add(root);
        SetScene(root, keepAlive);
    }

    static void SetScene(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) SetScene(ch[i].SceneObject, scene);
    }

    internal void OnReparented(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (!obj.Born) return;
        if (parent == null)
        {
            if (!obj.Scene.roots.Contains(obj)) obj.Scene.roots.Add(obj);
        }
        else
        {
            obj.Scene.roots.Remove(obj);
            if (parent.SceneObject.Scene != obj.Scene) SetScene(obj, parent.SceneObject.Scene);
        }
        RefreshSubtree(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        c.OnBorn();
        if (c is Behaviour b) RefreshLiveness(b);
    }

    /// <summary>Runs the wake, enable and disable hooks that an activity change calls for, over a whole subtree.</summary>
    internal void RefreshSubtree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) RefreshLiveness(b);
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
            if (i < ch.Count) RefreshSubtree(ch[i].SceneObject);
    }

    internal void RefreshLiveness(Behaviour b)
    {
        var obj = b.SceneObject;
        if (obj == null || !obj.Born || b.IsDestroyed || obj.IsDestroyed) return;
        bool active = obj.ActiveInHierarchy;
        if (active && !b.awoken)
        {
            b.awoken = true;
            Guard(b, static x => x.Awake());
            if (b.IsDestroyed || obj.IsDestroyed) return;
            active = obj.ActiveInHierarchy;
        }
        bool should = active && b.Enabled && b.awoken;
        if (should && !b.live)
        {
            b.live = true;
            if (b.hooks.Update) updateList.Add(b);
            if (b.hooks.FixedUpdate) fixedList.Add(b);
            if (b.hooks.Gui) guiList.Add(b);
            Guard(b, static x => x.OnEnable());
            if (!b.started && !b.startQueued && b.live) { b.startQueued = true; startQueue.Add(b); }
        }
        else if (!should && b.live)
        {
            Unlist(b);
            Guard(b, static x => x.OnDisable());
            if (!active) Sequences.StopAll(b);
        }
    }

    void Unlist(Behaviour b)
    {
        b.live = false;
        if (b.hooks.Update) updateList.Remove(b);
        if (b.hooks.FixedUpdate) fixedList.Remove(b);
        if (b.hooks.Gui) guiList.Remove(b);
    }

    // ---- destruction -----------------------------------------------------------------------------

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c) => destroyComponents.Add(c);

    /// <summary>End-of-frame destruction; hooks that destroy more are served in the same pass.</summary>
    internal void ProcessDestroyQueue()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                var comps = Batch(spareComponentBatches, destroyComponents);
                for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i]);
                comps.Clear();
                spareComponentBatches.Push(comps);
            }
            if (destroyObjects.Count > 0)
            {
                var objs = Batch(spareObjectBatches, destroyObjects);
                for (int i = 0; i < objs.Count; i++) DestroyNow(objs[i]);
                objs.Clear();
                spareObjectBatches.Push(objs);
            }
        }
    }

    // The queues' contents are handed over to lists kept for it, a list for each pass under way: a destroy hook may
    // queue more (served by the next round) or, retiring an engine, run a pass of its own.
    readonly Stack<List<SceneObject>> spareObjectBatches = new();
    readonly Stack<List<Component>> spareComponentBatches = new();

    static List<T> Batch<T>(Stack<List<T>> spare, List<T> queue)
    {
        var batch = spare.Count > 0 ? spare.Pop() : new List<T>(Math.Max(16, queue.Count));
        batch.AddRange(queue);
        queue.Clear();
        return batch;
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var ch = obj.Transform.Children;
        for (int i = ch.Count - 1; i >= 0; i--)
            if (i < ch.Count) DestroyNow(ch[i].SceneObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.live) { Unlist(b); Guard(b, static x => x.OnDisable()); }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.awoken && !b.IsDestroyed) Guard(b, static x => x.OnDestroy());
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) { Sequences.ForgetOwner(b); startQueue.Remove(b); }
            c.IsDestroyed = true;
            c.OnRemoved();
        }
        obj.IsDestroyed = true;
        var parent = obj.Transform.Parent;
        if (parent == null) obj.Scene?.roots.Remove(obj);
        obj.Transform.DetachFromParent();
        // A pooled tree goes exactly as any other (its hooks ran, it is destroyed to everyone holding it), then is kept.
        obj.KeptBy?.Return();
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.live) { Unlist(b); Guard(b, static x => x.OnDisable()); }
            if (b.awoken) Guard(b, static x => x.OnDestroy());
            Sequences.ForgetOwner(b);
            startQueue.Remove(b);
        }
        c.IsDestroyed = true;
        c.OnRemoved();
        c.SceneObject.RemoveComponentEntry(c);
    }

    // ---- search ------------------------------------------------------------------------------------

    internal T? FindOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in Scenes.Active.roots) { var f = FindIn<T>(r, includeInactive); if (f != null) return f; }
        foreach (var r in keepAlive.roots) { var f = FindIn<T>(r, includeInactive); if (f != null) return f; }
        return null;
    }

    static T? FindIn<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) return null;
        var own = obj.GetComponent<T>();
        if (own != null) return own;
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) { var f = FindIn<T>(ch[i].SceneObject, includeInactive); if (f != null) return f; }
        return null;
    }

    internal void FindAllOfType<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var r in Scenes.Active.roots) r.CollectInChildren(list, includeInactive);
        foreach (var r in keepAlive.roots) r.CollectInChildren(list, includeInactive);
    }

    internal SceneObject? FindByName(string name)
    {
        foreach (var r in Scenes.Active.roots) { var f = FindName(r, name); if (f != null) return f; }
        foreach (var r in keepAlive.roots) { var f = FindName(r, name); if (f != null) return f; }
        return null;
    }

    static SceneObject? FindName(SceneObject obj, string name)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) { var f = FindName(ch[i].SceneObject, name); if (f != null) return f; }
        return null;
    }
}

