using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Rollway.Leaderboard;

/// <summary>
/// What one client may ask of the service: so many writes and so many reads in each window, counted per client
/// address (429 with Retry-After beyond that), and so many requests at once for everyone together (503 beyond that,
/// once the queue is full too).
/// </summary>
internal static class RequestLimits
{
    public const string WritePolicy = "writes";
    public const string ReadPolicy = "reads";

    public static void Add(IServiceCollection services, ServerOptions options)
    {
        services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(_ => RateLimitPartition.GetConcurrencyLimiter("all",
                _ => new ConcurrencyLimiterOptions
                {
                    PermitLimit = options.MaxConcurrentRequests,
                    QueueLimit = options.RequestQueue,
                    QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
                }));
            o.AddPolicy(WritePolicy, http => PerClient(http, options.WriteLimit, options.LimitWindow));
            o.AddPolicy(ReadPolicy, http => PerClient(http, options.ReadLimit, options.LimitWindow));
            o.OnRejected = Reject;
        });
        if (options.TrustedProxies.Count > 0)
        {
            services.Configure<ForwardedHeadersOptions>(f =>
            {
                f.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                f.ForwardLimit = 1;
                f.KnownIPNetworks.Clear();
                f.KnownProxies.Clear();
                foreach (var ip in options.TrustedProxies) f.KnownProxies.Add(ip);
            });
        }
    }

    public static void Use(WebApplication app, ServerOptions options)
    {
        // Only a trusted proxy's word on the client's address is taken; anyone else's header is ignored.
        if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders();
        app.UseRateLimiter();
    }

    static RateLimitPartition<string> PerClient(HttpContext http, int limit, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(ClientKey(http.Connection.RemoteIpAddress), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = limit, Window = window, QueueLimit = 0, AutoReplenishment = true,
        });

    /// <summary>
    /// The address a client is counted under: an IPv4 address as it is, an IPv6 one by its /64 network (a single
    /// host may be handed any address in it).
    /// </summary>
    public static string ClientKey(IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    static ValueTask Reject(OnRejectedContext context, CancellationToken cancel)
    {
        var response = context.HttpContext.Response;
        string body;
        if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after))
        {
            int seconds = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds));
            response.StatusCode = StatusCodes.Status429TooManyRequests;
            response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            body = $"too many requests from this address; try again in {seconds} s\n";
        }
        else
        {
            response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            response.Headers.RetryAfter = "1";
            body = "the service is busy; try again shortly\n";
        }
        response.ContentType = "text/plain; charset=utf-8";
        return new ValueTask(response.WriteAsync(body, cancel));
    }
}
