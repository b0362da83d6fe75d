namespace Rollway.Engine;

/// <summary>
/// Plays named clips on its widget object's <see cref="UiRect"/> pose: <c>SetTrigger("collect")</c> starts the clip
/// (again from the start if it is playing). Time is unscaled, so the UI animates while the game is paused.
/// The animator owns the pose of its rect while it plays, and leaves the clip's last pose when it ends.
/// </summary>
public sealed class UiAnimator : Behaviour
{
    Dictionary<string, UiClip>? own;
    UiClip? current;
    UiRect? rect;

    /// <summary>Playback rate; 1 plays clips at their own length.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip playing now, or null.</summary>
    public UiClip? Current => current;

    public bool IsPlaying => current != null;

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    /// <summary>Called with the clip's name when a clip plays to its end.</summary>
    public UiEvent<string> OnFinished { get; } = new();

    /// <summary>Adds a clip for this animator only; it wins over a shared clip of the same name.</summary>
    public void AddClip(UiClip clip) => (own ??= new Dictionary<string, UiClip>(StringComparer.Ordinal))[clip.Name] = clip;

    /// <summary>Starts the named clip from its beginning; false (and a warning) when no clip has that name.</summary>
    public bool SetTrigger(string name)
    {
        if ((own == null || !own.TryGetValue(name ?? "", out var clip)) && !UiClip.TryGet(name ?? "", out clip))
        {
            Log.Warning($"UiAnimator on {SceneObject.Name}: no clip named \"{name}\"");
            return false;
        }
        current = clip;
        Time = 0f;
        Apply(clip.Sample(0f));
        return true;
    }

    /// <summary>Stops the clip and puts the pose back to rest (scale 1, opaque, no shift).</summary>
    public void Stop()
    {
        current = null;
        Time = 0f;
        Apply(UiPose.Identity);
    }

    protected internal override void Update()
    {
        if (current == null) return;
        Time += GameTime.UnscaledDeltaTime * Speed;
        var clip = current;
        if (Time < clip.Duration)
        {
            Apply(clip.Sample(Time / clip.Duration));
            return;
        }
        Apply(clip.Sample(1f));
        current = null;
        OnFinished.Invoke(clip.Name);
    }

    void Apply(UiPose pose)
    {
        if (rect == null || rect.IsDestroyed)
        {
            rect = GetComponent<UiRect>() ?? SceneObject.AddComponent(UiRect.Fill());
        }
        rect.Scale = pose.Scale;
        rect.Alpha = pose.Alpha;
        rect.Offset = pose.Offset;
    }
}
