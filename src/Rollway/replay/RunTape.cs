using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// Records the session from the launch: at every frame's end what the frame consumed (its time step and clock, the
/// devices as <see cref="RecordingInput"/> saw them, what the built-in player pressed on the screens, the tilt), in
/// every physics step the tilt the ball is about to read, and the run's fingerprint. When a run ends with a new best
/// the recording up to that frame is kept in the data folder. A replay runs one too, to check itself against the file.
///
/// Made right after the built-in player (or the replay's driver), so its physics step comes after the one that tilts
/// and before the ball's.
/// </summary>
public class RunTape : Behaviour
{
    /// <summary>At most this many frames are recorded (about 9 hours at 60 frames a second); a longer session keeps none.</summary>
    public const int MaxFrames = 2_000_000;

    public const string BestFile = "best.replay";

    readonly StateHash hash = new();
    RecordingInput? input;
    byte[]? noInput;
    ScreenCommand pending;
    bool saveAtFrameEnd, endingOpen, keepDaily;
    readonly List<GhostSample> runGhost = new();
    int runStart = -1, stepsInRun, runsStarted;

    /// <summary>The recording so far.</summary>
    public Recording? Recording { get; private set; }

    /// <summary>The fingerprint of every frame so far (the report's stateHash).</summary>
    public StateHash Hash => hash;

    /// <summary>Where a new best run's replay is written, or null to keep none (tests, replays).</summary>
    public string? KeepFolder { get; set; }

    /// <summary>Every game over so far: the run's first frame, the frame count at its end, how far it went (the fingerprint at that frame).</summary>
    public List<RecordedOutcome> Endings { get; } = new();

    /// <summary>The last replay file written (tests wait for it).</summary>
    public Task LastSave { get; private set; } = Task.CompletedTask;

    /// <summary>The tape of the running engine, or null.</summary>
    public static RunTape? Current => SceneObject.FindObjectOfType<RunTape>();

    protected override void Awake() => SceneObject.KeepAlive();

    /// <summary>Starts the recording: the header's values, and the input wrapper the frames are read from.</summary>
    public void Begin(Recording header, RecordingInput? recordingInput)
    {
        Recording = header;
        input = recordingInput;
    }

    /// <summary>The built-in player pressed something on a screen, in code: the replay makes the same press at the same point.</summary>
    public void Command(ScreenCommand command) => pending = command;

    protected override void FixedUpdate()
    {
        if (Recording == null || Recording.Frames.Count >= MaxFrames) return;
        Recording.StepTilts.Add(Input.Acceleration.X);
        if (runStart < 0) return;
        var gm = GameManager.Instance;
        var ball = gm.IsAlive() ? gm.Ball : null;
        if (ball.IsAlive() && stepsInRun++ % GhostSample.StepsApart == 0) runGhost.Add(GhostSample.At(ball.Transform.Position));
    }

    /// <summary>A run started in the frame now playing.</summary>
    public void RunStarted()
    {
        runStart = Recording?.Frames.Count ?? 0;
        runsStarted++;
        runGhost.Clear();
        stepsInRun = 0;
    }

    /// <summary>
    /// A game over in the frame now playing: notes how far the run went, and keeps its replay when it beat the best it
    /// started from (a continued run that ends further on is kept again).
    /// </summary>
    public void RunEnded(int distance, int levelsPassed, int diamonds, int bestBefore)
    {
        int end = (Recording?.Frames.Count ?? 0) + 1;
        var outcome = new RecordedOutcome(Math.Max(0, runStart), end, runsStarted - 1, distance, levelsPassed, diamonds, 0);
        Endings.Add(outcome);
        endingOpen = true;
        if (Recording == null || KeepFolder == null || distance <= bestBefore || Recording.Frames.Count >= MaxFrames) return;
        Recording.Outcome = outcome;
        keepDaily = DailyRun.Active;
        Recording.Ghost.Clear();
        Recording.Ghost.AddRange(runGhost);
        saveAtFrameEnd = true;
    }

    /// <summary>Runs started in this session so far (the one playing included).</summary>
    public int RunsStarted => runsStarted;

    /// <summary>The run in progress as it stands after the last frame (how far, the frame count, the fingerprint), or null between runs.</summary>
    public RecordedOutcome? RunSoFar()
    {
        var gm = GameManager.Instance;
        if (runStart < 0 || !gm.IsAlive() || gm.state is GameManager.State.Menu or GameManager.State.GameOver) return null;
        return new RecordedOutcome(runStart, Recording?.Frames.Count ?? 0, runsStarted - 1, gm.ballDistance, gm.currentLevel,
            gm.Ball.IsAlive() ? gm.Ball.RunDiamonds : 0, hash.Value);
    }

    /// <summary>
    /// A session stopped by its time limit (--seconds, --frames) in the middle of a run: that run's replay so far is
    /// kept when it has gone further than the best it started from, so a measured run can be played again.
    /// </summary>
    public void KeepRunSoFar()
    {
        if (Recording == null || KeepFolder == null || RunSoFar() is not RecordedOutcome o) return;
        if (GameManager.Instance is not { } gm || o.Distance <= gm.BestBeforeRun) return;
        Recording.Outcome = o;
        Recording.Ghost.Clear();
        Recording.Ghost.AddRange(runGhost);
        Keep(Snapshot(Recording), Path.Combine(KeepFolder, DailyRun.Active ? DailyRun.ReplayFile : BestFile));
    }

    /// <summary>The scene of the run went away (a restart, a reload): the next run starts afresh.</summary>
    public void RunClosed() => runStart = -1;

    /// <summary>After the frame (the host's loop calls it): fingerprints it and notes what it consumed.</summary>
    public void EndFrame(double delta)
    {
        hash.AddFrame();
        if (endingOpen)
        {
            endingOpen = false;
            Endings[^1] = Endings[^1] with { StateHash = hash.Value };
        }
        var r = Recording;
        if (r == null || r.Frames.Count >= MaxFrames) return;
        byte[] bytes = input?.Frame ?? (noInput ??= new byte[r.Layout.Length]);
        if (pending != ScreenCommand.None)
        {
            bytes = (byte[])bytes.Clone();
            r.Layout.SetCommand(bytes, pending);
            pending = ScreenCommand.None;
        }
        r.Frames.Add(new RecordedFrame
        {
            Delta = delta,
            Real = GameTime.RealSeconds,
            Input = bytes,
            Typed = input?.Typed,
            Tilt = Input.Acceleration.X,
            Check = (byte)hash.Value,
        });
        if (saveAtFrameEnd)
        {
            saveAtFrameEnd = false;
            r.Outcome = r.Outcome with { EndFrame = r.Frames.Count, StateHash = hash.Value };
            if (KeepFolder != null) Keep(Snapshot(r), Path.Combine(KeepFolder, keepDaily ? DailyRun.ReplayFile : BestFile));
        }
    }

    // The saves run one after another (each awaits the one before), so they share these.
    readonly ReplayFormat.Buffers buffers = new();

    /// <summary>Writes a replay off the main thread; a file that cannot be written is logged.</summary>
    void Keep(Recording copy, string path)
    {
        var before = LastSave;
        LastSave = Task.Run(async () =>
        {
            await before;
            try
            {
                ReplayFormat.WriteFile(copy, path, buffers);
                Log.Info($"replay of the best run kept: {copy.Outcome.Distance} m, {copy.Frames.Count} frames");
            }
            catch (Exception e)
            {
                // Whatever goes wrong off the main thread is said, never lost: the game plays on without the file.
                Log.Error($"replay {path} cannot be written: {e.Message}");
            }
        });
    }

    /// <summary>A copy the writer may read while the tape goes on (frames are never changed once added).</summary>
    static Recording Snapshot(Recording r)
    {
        var c = new Recording
        {
            BuildVersion = r.BuildVersion, Seed = r.Seed, WindowWidth = r.WindowWidth, WindowHeight = r.WindowHeight,
            DailyDate = r.DailyDate, AdSettings = r.AdSettings, PauseOnFocusLoss = r.PauseOnFocusLoss, DevKeys = r.DevKeys, FirstScene = r.FirstScene,
            Outcome = r.Outcome, Layout = r.Layout,
        };
        c.Store.AddRange(r.Store);
        // The full chunks are shared: a frame (and a step's tilt) is never changed once added, and the tape adds only
        // after its last one, so the copy costs the last chunk and not the whole run at each new best.
        c.Frames.AddShared(r.Frames);
        c.StepTilts.AddShared(r.StepTilts);
        c.Ghost.AddRange(r.Ghost);
        return c;
    }
}
