using System.Collections.Concurrent;
using Rollway.Engine;

namespace Rollway.Online;

/// <summary>
/// The scene's link to the high-score table: uploads a score in the background and keeps the table the board answered
/// with. The exchange runs on the thread pool; its answer is taken up in this component's update, so the game never
/// waits for the network and everything the game sees changes on the main thread.
/// </summary>
public sealed class LeaderboardClient : Behaviour
{
    static readonly IReadOnlyList<LeaderboardEntry> noTable = Array.Empty<LeaderboardEntry>();

    /// <summary>Where uploads go; when left null, <see cref="LeaderboardBackend.Shared"/>.</summary>
    public ILeaderboardTransport? Transport;

    // Made anew when it wakes again: a client on a kept screen comes back with what it held when it was built, and the
    // token it cancelled when it went, the answers still coming for that scene's uploads and their pace are not this one's.
    RequestGuard guard = new();
    ConcurrentQueue<Answer> answers = new();
    CancellationTokenSource life = new();
    IReadOnlyList<LeaderboardEntry> latest = noTable;
    LeaderboardEntry[] sorted = [];
    long lastSent, lastApplied;

    internal sealed class Answer
    {
        public long Id;
        public IReadOnlyList<LeaderboardEntry> Table = noTable;
        public LeaderboardEntry[] Sorted = [];
        public string? Failure;
    }

    /// <summary>The scene's client; null, with an error in the log, when the scene has none.</summary>
    public static LeaderboardClient? Acquire()
    {
        var client = SceneObject.FindObjectOfType<LeaderboardClient>();
        if (client == null) Log.Error("leaderboard: the scene has no LeaderboardClient; scores are not uploaded");
        return client;
    }

    /// <summary>True once a table has been received since this client was made.</summary>
    public bool HasTable { get; private set; }

    /// <summary>Uploads whose answer has not been taken up yet.</summary>
    public int RequestsInFlight { get; private set; }

    /// <summary>The latest table as the board sent it; empty until one has been received.</summary>
    public IReadOnlyList<LeaderboardEntry> LatestTable => latest;

    /// <summary>A new list of the latest table's entries, highest score first (ties in the board's order); empty until a table has been received.</summary>
    public List<LeaderboardEntry> SortedTable() => new(sorted);

    /// <summary>
    /// Starts uploading a score and returns at once; the answer becomes the latest table a frame or more later.
    /// Refused, with an error in the log, from the fourth upload on that follows the one before within 2 s of real time.
    /// </summary>
    public void AddScore(string playerName, int score)
    {
        if (IsDestroyed) return;
        if (!guard.Allow(GameTime.RealSeconds))
        {
            Log.Error($"leaderboard: score upload not sent: too many uploads in quick succession ({guard.QuickRequests} of them {RequestGuard.QuickSeconds:0} s or less after the one before)");
            return;
        }
        var transport = Transport;
        long id = ++lastSent;
        RequestsInFlight++;
        var token = life.Token;
        var inbox = answers;
        _ = Task.Run(() => Exchange(transport, playerName, score, id, inbox, token));
    }

    static async Task Exchange(ILeaderboardTransport? transport, string playerName, int score, long id, ConcurrentQueue<Answer> answers, CancellationToken token)
    {
        var answer = new Answer { Id = id };
        try
        {
            // Made on first use off the main thread: opening the local board's file must not cost a frame.
            transport ??= LeaderboardBackend.Shared;
            string body = await transport.AddScoreAsync(playerName, score, token).ConfigureAwait(false);
            if (PipeTable.TryParse(body, out var table))
            {
                answer.Table = table.AsReadOnly();
                answer.Sorted = table.OrderByDescending(static e => e.Score).ToArray();
            }
            else
            {
                // The body is not quoted: an error page may echo the request's address, code and all.
                answer.Failure = $"the answer of the {transport} ({body.Length} characters) is not a table in pipe form";
            }
        }
        catch (LeaderboardException e) { answer.Failure = e.Message; }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { return; }
        catch (Exception e) { answer.Failure = $"the upload failed ({e.GetType().Name})"; }
        answers.Enqueue(answer);
    }

    protected override void Update()
    {
        while (answers.TryDequeue(out var a))
        {
            RequestsInFlight--;
            if (a.Failure != null)
            {
                Log.Warning($"leaderboard: {a.Failure}; keeping the last table");
                continue;
            }
            // An earlier upload's answer that comes in late must not replace a newer table.
            if (a.Id < lastApplied) continue;
            lastApplied = a.Id;
            latest = a.Table;
            sorted = a.Sorted;
            HasTable = true;
        }
    }

    protected override void Awake()
    {
        // Only a client woken again after it was destroyed (its screen kept and brought back) has a cancelled token.
        if (!life.IsCancellationRequested) return;
        guard = new RequestGuard();
        answers = new ConcurrentQueue<Answer>();
        life = new CancellationTokenSource();
    }

    protected override void OnDestroy() => life.Cancel();
}
