namespace Rollway.Online;

/// <summary>
/// Keeps a client from flooding the board: a request that comes 2 s or less after the previous one is quick, and from
/// the fourth quick request of the client's life on, requests are refused. The count is never reset.
/// </summary>
public sealed class RequestGuard
{
    /// <summary>A request this close to the previous one (in seconds, inclusive) counts as quick.</summary>
    public const double QuickSeconds = 2.0;

    /// <summary>Quick requests that still go out; the next quick one and every later quick one are refused.</summary>
    public const int AllowedQuickRequests = 3;

    double previous = double.NaN;

    /// <summary>Quick requests seen so far.</summary>
    public int QuickRequests { get; private set; }

    /// <summary>Records a request made at <paramref name="now"/> (seconds of real time); false when it must not be sent.</summary>
    public bool Allow(double now)
    {
        bool quick = !double.IsNaN(previous) && now - previous <= QuickSeconds;
        previous = now;
        if (quick) QuickRequests++;
        return !quick || QuickRequests <= AllowedQuickRequests;
    }
}
