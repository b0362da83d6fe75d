using System.Numerics;
using Rollway.Engine;

namespace Rollway.Replay;

/// <summary>
/// The ghost: on a daily run, and on a session's first run when its seed is the kept best run's, the kept run's ball
/// rolls beside the player's, translucent. It is drawn from the positions the replay file keeps (ten a second,
/// followed step by step from the run's start); it has no body and no collider, so it touches nothing.
/// </summary>
public class GhostBall : Behaviour, IListener
{
    List<GhostSample>? samples;
    bool looked, rolling;
    int steps;
    SceneObject? look;

    /// <summary>Whether the ghost is rolling (for tests and screenshots).</summary>
    public bool Rolling => rolling;

    /// <summary>The samples it follows, or null when the run has no ghost.</summary>
    public IReadOnlyList<GhostSample>? Samples => samples;

    protected override void Awake()
    {
        look = new SceneObject("GhostLook", Transform);
        var material = Content.TrackLook.Make(new Color(0.45f, 0.85f, 1f, 0.55f), emission: 1f, transparent: true);
        look.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.SharedSphere; r.SharedMaterial = material; r.CastShadows = false; });
        look.SetActive(false);
    }

    public void IPlay()
    {
        if (rolling) return;
        if (!looked)
        {
            looked = true;
            samples = Load();
        }
        if (samples == null || samples.Count < 2) return;
        rolling = true;
        steps = 0;
        Transform.Position = samples[0].Position;
        look?.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (!rolling || samples == null) return;
        var gm = GameManager.Instance;
        if (gm == null || !gm.IsAlive() || gm.state == GameManager.State.Pause) return;
        steps++;
        int i = steps / GhostSample.StepsApart;
        if (i >= samples.Count - 1)
        {
            // The kept run ended here.
            rolling = false;
            look?.SetActive(false);
            return;
        }
        float t = (steps % GhostSample.StepsApart) / (float)GhostSample.StepsApart;
        Transform.Position = Vector3.Lerp(samples[i].Position, samples[i + 1].Position, t);
    }

    /// <summary>The kept run this run may be raced against: today's daily replay, or the best run's when the seeds match.</summary>
    static List<GhostSample>? Load()
    {
        var tape = RunTape.Current;
        string? folder = tape?.KeepFolder;
        if (tape == null || folder == null || tape.Recording == null) return null;
        bool daily = DailyRun.Active;
        // A classic run's track is its seed's only for the session's first run: later ones have no ghost, whatever the
        // file holds, so it is not read again for each of them (half a megabyte a run).
        if (!daily && tape.RunsStarted > 1) return null;
        string path = Path.Combine(folder, daily ? DailyRun.ReplayFile : RunTape.BestFile);
        if (!File.Exists(path)) return null;
        Recording kept;
        try { kept = ReplayFormat.ReadFile(path); }
        catch (ReplayFormatException e)
        {
            Log.Warning($"ghost: {path} cannot be used ({e.Message})");
            return null;
        }
        if (kept.BuildVersion != GameVersion.Text) return null;
        bool same = daily
            ? kept.DailyDate == DailyRun.Day
            // A classic run's track is its seed's only for the session's first run.
            : kept.Seed == tape.Recording.Seed && kept.Outcome.RunNumber == 0 && tape.RunsStarted <= 1;
        return same ? kept.Ghost : null;
    }

}
