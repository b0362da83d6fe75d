namespace Rollway.Engine;

/// <summary>One ad request of a stand-in network on its way to being filled, timed on the real-time clock.</summary>
internal sealed class AdFill
{
    double readyAt = double.NaN;
    bool loadedUnannounced;

    public bool Loaded { get; private set; }

    public bool Pending => !double.IsNaN(readyAt);

    /// <summary>Starts a load unless one is under way or a fill is waiting to be shown.</summary>
    public void Request(StandInAdOptions options, AdReadiness readiness)
    {
        if (Loaded || Pending) return;
        if (readiness == AdReadiness.Instant)
        {
            Loaded = true;
            loadedUnannounced = true;
            return;
        }
        readyAt = GameTime.RealSeconds + Math.Max(0.0, options.LoadSeconds);
    }

    /// <summary>Moves the load on; true exactly once per fill, at the tick when its "loaded" news is due.</summary>
    public bool Tick(AdReadiness readiness)
    {
        if (loadedUnannounced)
        {
            loadedUnannounced = false;
            return true;
        }
        if (!Pending || readiness == AdReadiness.Never) return false;
        if (readiness == AdReadiness.Loading && GameTime.RealSeconds < readyAt) return false;
        readyAt = double.NaN;
        Loaded = true;
        return true;
    }

    public bool IsReady(AdReadiness readiness) => Loaded && readiness != AdReadiness.Never;

    /// <summary>The fill has been shown: the next show needs a new request.</summary>
    public void Consume()
    {
        Loaded = false;
        loadedUnannounced = false;
    }
}
