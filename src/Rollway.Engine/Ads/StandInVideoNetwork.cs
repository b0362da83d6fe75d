namespace Rollway.Engine;

/// <summary>
/// The desktop stand-in for the video network: three placements that load after a short time, and videos the game
/// draws in its window with a progress bar. A video ends by itself after <see cref="StandInAdOptions.VideoSeconds"/>
/// (finished) or when skipped; tests set <see cref="Readiness"/>, <see cref="IsSupported"/> and <see cref="ForcedResult"/>.
/// </summary>
public sealed class StandInVideoNetwork : IVideoAdNetwork
{
    /// <summary>The placement shown when none is named.</summary>
    public const string DefaultPlacement = "video";

    public const string RewardedPlacement = "rewardedVideo";
    public const string InterstitialPlacement = "interstitial";

    static readonly string[] placements = [DefaultPlacement, RewardedPlacement, InterstitialPlacement];

    readonly StandInAdOptions options;
    readonly AdFill[] fills = new AdFill[placements.Length];
    readonly int[] shows = new int[placements.Length];
    readonly List<Action<ShowResult>> failedPending = new(2);
    int current = -1;
    Action<ShowResult>? callback;
    double startedAt;

    public StandInVideoNetwork(StandInAdOptions options)
    {
        this.options = options ?? new StandInAdOptions();
        for (int i = 0; i < fills.Length; i++) fills[i] = new AdFill();
    }

    public bool IsSupported { get; set; } = true;

    public AdReadiness Readiness { get; set; }

    /// <summary>When set, every video ends at the next tick after it starts, with this result.</summary>
    public ShowResult? ForcedResult { get; set; }

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The placement of the video on screen, or null.</summary>
    public string? ShowingPlacement => current < 0 ? null : placements[current];

    public bool IsShowing => current >= 0;

    public bool IsRewarded => current == 1;

    /// <summary>Seconds of real time the video has played.</summary>
    public double Elapsed => current < 0 ? 0.0 : GameTime.RealSeconds - startedAt;

    /// <summary>0..1 of the video played.</summary>
    public float Progress => current < 0 ? 0f : (float)Math.Clamp(Elapsed / Math.Max(1e-3, options.VideoSeconds), 0.0, 1.0);

    /// <summary>Seconds left until the video ends by itself.</summary>
    public double Remaining => current < 0 ? 0.0 : Math.Max(0.0, options.VideoSeconds - Elapsed);

    /// <summary>A rewarded video may be skipped at once (for no reward); another video after a short delay.</summary>
    public bool CanSkip => current >= 0 && (IsRewarded || Elapsed >= options.VideoSkipDelaySeconds);

    /// <summary>How many videos of a placement (null for the default one) have been shown.</summary>
    public int ShowCount(string? placement = null)
    {
        int i = IndexOf(placement);
        return i < 0 ? 0 : shows[i];
    }

    public void Initialize(string? gameId, bool testMode)
    {
        if (!IsSupported) return;
        IsInitialized = true;
        GameId = gameId ?? "";
        TestMode = testMode;
        Log.Info(GameId.Length == 0
            ? $"ads: video network stand-in started without a game id{(testMode ? " (test mode)" : "")}"
            : $"ads: video network stand-in started for {GameId}{(testMode ? " (test mode)" : "")}");
        for (int i = 0; i < fills.Length; i++) fills[i].Request(options, Readiness);
    }

    public bool IsReady(string? placement = null)
    {
        int i = IndexOf(placement);
        return i >= 0 && IsInitialized && current < 0 && fills[i].IsReady(Readiness);
    }

    public void Show(string? placement = null, Action<ShowResult>? onResult = null)
    {
        int i = IndexOf(placement);
        if (!IsReady(placement))
        {
            // Like the phone's network: a show that finds nothing ready reports a failure, later.
            if (onResult != null) failedPending.Add(onResult);
            return;
        }
        fills[i].Consume();
        current = i;
        callback = onResult;
        startedAt = GameTime.RealSeconds;
        shows[i]++;
        Log.Info($"ads: video shown ({placements[i]})");
    }

    /// <summary>The player skips the video; false when none is on screen or it may not be skipped yet.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        End(ShowResult.Skipped);
        return true;
    }

    /// <summary>Fills due requests, ends a video whose time is up (or that has a forced result) and reports failed shows.</summary>
    public void Tick()
    {
        for (int i = 0; i < fills.Length; i++) fills[i].Tick(Readiness);
        if (current >= 0)
        {
            if (ForcedResult is ShowResult forced) End(forced);
            else if (Elapsed >= options.VideoSeconds) End(ShowResult.Finished);
        }
        if (failedPending.Count > 0)
        {
            var first = failedPending[0];
            failedPending.RemoveAt(0);
            first(ShowResult.Failed);
        }
    }

    void End(ShowResult result)
    {
        int i = current;
        var cb = callback;
        current = -1;
        callback = null;
        // The network loads the next video of the placement on its own.
        fills[i].Request(options, Readiness);
        cb?.Invoke(result);
    }

    static int IndexOf(string? placement)
    {
        if (placement == null) return 0;
        for (int i = 0; i < placements.Length; i++)
            if (string.Equals(placements[i], placement, StringComparison.Ordinal)) return i;
        return -1;
    }
}
