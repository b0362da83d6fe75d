namespace Rollway.Engine;

/// <summary>A step that runs once per fixed physics step, after every behaviour's fixed hook (the physics world is one).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float dt);
}

/// <summary>Draws a frame; the window host sets one, the headless host none.</summary>
public interface IRenderSystem
{
    void RenderFrame(Engine engine);
}

/// <summary>The running game: scenes, the objects' lifecycle and the frame loop.</summary>
public sealed class Engine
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

    public Engine()
    {
        // One world at a time: the one before lets go of its objects, so no singleton of it is found from this one.
        Current?.Retire();
        Scenes = new SceneManager(this);
        Scenes.Active = new Scene("Empty", -1);
        Sequences = new SequenceRunner();
        GameTime.Reset();
        Current = this;
    }

    /// <summary>The engine that runs now; the static facades reach it here.</summary>
    public static Engine Current { get; private set; }

    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }

    /// <summary>Where interpolated objects are drawn between their last two physics steps.</summary>
    public PoseInterpolation Poses { get; } = new();
    public IRenderSystem Renderer { get; set; }

    /// <summary>The run's random generator (<see cref="Rand"/> draws from it), seeded from the clock until a seed is given.</summary>
    public RandomStream Random { get; } = new(RandomStream.ClockSeed());

    /// <summary>Where the frames' time went, summed over every frame so far (stopwatch ticks per phase).</summary>
    public readonly long[] PhaseTicks = new long[PhaseNames.Length];

    public static readonly string[] PhaseNames = { "fixedUpdate", "physics", "update", "sequences", "render", "endOfFrame" };

    /// <summary>Managed bytes the main thread allocated in each phase, summed over every frame so far (same order as <see cref="PhaseNames"/>).</summary>
    public readonly long[] PhaseAllocatedBytes = new long[PhaseNames.Length];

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

    public T FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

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

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds; <paramref name="realSeconds"/> is the real-time clock.</summary>
    public void RunFrame(double unscaledDelta, double realSeconds)
    {
        Current = this;
        double dt = Math.Clamp(unscaledDelta, 0.0, GameTime.MaximumDeltaTime);
        double scaled = dt * GameTime.TimeScale;
        float udt = (float)dt;
        GameTime.FrameCount++;
        GameTime.UnscaledDeltaTime = udt;
        GameTime.RealDeltaTime = (float)Math.Max(0.0, unscaledDelta);
        GameTime.FrameDelta = (float)scaled;
        GameTime.GameSeconds += scaled;
        GameTime.RealSeconds = realSeconds;

        Input.BeginFrame(udt);
        RunStarts();

        accumulator += scaled;
        int steps = 0;
        while (accumulator >= GameTime.FixedDeltaTime - 1e-9 && steps < GameTime.MaxFixedStepsPerFrame)
        {
            accumulator -= GameTime.FixedDeltaTime;
            steps++;
            GameTime.InFixedStep = true;
            try
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), a0 = GC.GetAllocatedBytesForCurrentThread();
                Poses.BeforeStep();
                RunPass(fixedList, static b => b.FixedUpdate());
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp(), a1 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(GameTime.FixedDeltaTime);
                Poses.AfterStep();
                PhaseTicks[0] += t1 - t0;
                PhaseTicks[1] += System.Diagnostics.Stopwatch.GetTimestamp() - t1;
                PhaseAllocatedBytes[0] += a1 - a0;
                PhaseAllocatedBytes[1] += GC.GetAllocatedBytesForCurrentThread() - a1;
            }
            finally { GameTime.InFixedStep = false; }
        }
        if (steps == GameTime.MaxFixedStepsPerFrame && accumulator > GameTime.FixedDeltaTime) accumulator = GameTime.FixedDeltaTime;
        Poses.EndSteps((float)(accumulator / GameTime.FixedDeltaTime));
        Input.Sample();

        long u0 = System.Diagnostics.Stopwatch.GetTimestamp(), b0 = GC.GetAllocatedBytesForCurrentThread();
        RunStarts();
        // The screens take the pointer and the keys before any behaviour's frame step, so that a key a screen takes
        // (the back key closing a card) is seen taken by everything that reads it this frame.
        FindService<UiSystem>()?.Tick();
        RunPass(updateList, static b => b.Update());
        Input.Sample();
        long u1 = System.Diagnostics.Stopwatch.GetTimestamp(), b1 = GC.GetAllocatedBytesForCurrentThread();
        Sequences.Tick();
        long u2 = System.Diagnostics.Stopwatch.GetTimestamp(), b2 = GC.GetAllocatedBytesForCurrentThread();
        // The frame's changes to the store go to the disk while it is drawn, and are written before it is shown.
        Store.Commit();
        Renderer?.RenderFrame(this);
        Store.AwaitWritten();
        long u3 = System.Diagnostics.Stopwatch.GetTimestamp(), b3 = GC.GetAllocatedBytesForCurrentThread();
        ProcessDestroyQueue();
        Scenes.EndOfFrame();
        Input.EndFrame();
        long u4 = System.Diagnostics.Stopwatch.GetTimestamp(), b4 = GC.GetAllocatedBytesForCurrentThread();
        PhaseTicks[2] += u1 - u0;
        PhaseTicks[3] += u2 - u1;
        PhaseTicks[4] += u3 - u2;
        PhaseTicks[5] += u4 - u3;
        PhaseAllocatedBytes[2] += b1 - b0;
        PhaseAllocatedBytes[3] += b2 - b1;
        PhaseAllocatedBytes[4] += b3 - b2;
        PhaseAllocatedBytes[5] += b4 - b3;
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
        Log.Error($"{b.GetType().Name} on {b.SceneObject?.Name} failed: {e}", $"{b.GetType().FullName} {e.GetType().FullName} {e.TargetSite}");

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

    /// <summary>Brings a root (and its tree) into the active scene: all its objects join first, then each wakes.</summary>
    internal void Spawn(SceneObject obj)
    {
        if (obj.Born || obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        var scene = parent != null ? parent.SceneObject.Scene : Scenes.Active;
        if (parent == null) scene.roots.Add(obj);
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

    internal void SwitchTo(Scene next)
    {
        var old = Scenes.Active;
        for (int i = old.roots.Count - 1; i >= 0; i--)
            if (i < old.roots.Count) DestroyNow(old.roots[i]);
        old.roots.Clear();
        Scenes.Active = next;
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

    static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) SetScene(ch[i].SceneObject, scene);
    }

    internal void OnReparented(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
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
                var comps = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (destroyObjects.Count > 0)
            {
                var objs = destroyObjects.ToArray();
                destroyObjects.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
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

    internal T FindOfType<T>(bool includeInactive) where T : class
    {
        foreach (var r in Scenes.Active.roots) { var f = FindIn<T>(r, includeInactive); if (f != null) return f; }
        foreach (var r in keepAlive.roots) { var f = FindIn<T>(r, includeInactive); if (f != null) return f; }
        return null;
    }

    static T FindIn<T>(SceneObject obj, bool includeInactive) where T : class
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

    internal SceneObject FindByName(string name)
    {
        foreach (var r in Scenes.Active.roots) { var f = FindName(r, name); if (f != null) return f; }
        foreach (var r in keepAlive.roots) { var f = FindName(r, name); if (f != null) return f; }
        return null;
    }

    static SceneObject FindName(SceneObject obj, string name)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) { var f = FindName(ch[i].SceneObject, name); if (f != null) return f; }
        return null;
    }
}

