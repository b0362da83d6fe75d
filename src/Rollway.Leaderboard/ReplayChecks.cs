using System.Threading.Channels;
using Rollway.Online;
using Rollway.Replay;

namespace Rollway.Leaderboard;

/// <summary>
/// Plays submitted replays again, off the request threads: a fixed number of workers, each on a thread of its own
/// playing one replay at a time on an engine of its own, and a queue of limited length in front of them. A submission
/// that finds the queue full is not taken (the caller answers 503); one whose caller has gone, or that plays longer
/// than the timeout, is given up.
/// </summary>
internal sealed class ReplayChecks : IAsyncDisposable
{
    sealed record Job(Recording Recording, CancellationToken Cancel, TaskCompletionSource<ReplayVerdict> Done);

    readonly Channel<Job> queue;
    readonly Task[] workers;
    readonly TimeSpan timeout;
    readonly CancellationTokenSource stopping = new();

    public ReplayChecks(int workerCount, int queueLength, TimeSpan timeout)
    {
        this.timeout = timeout;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(queueLength) { FullMode = BoundedChannelFullMode.Wait });
        workers = new Task[workerCount];
        for (int i = 0; i < workerCount; i++)
            workers[i] = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// Queues the recording to be played; null when the queue is full. The task ends with the verdict, or fails with
    /// <see cref="OperationCanceledException"/> (the caller went, the service stops) or <see cref="TimeoutException"/>.
    /// </summary>
    public Task<ReplayVerdict>? TryQueue(Recording recording, CancellationToken cancel)
    {
        var job = new Job(recording, cancel, new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        return queue.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    void Work()
    {
        var reader = queue.Reader;
        while (true)
        {
            Job? job;
            try
            {
                if (!reader.WaitToReadAsync(stopping.Token).AsTask().GetAwaiter().GetResult()) return;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (!reader.TryRead(out job)) continue;
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(job.Cancel, stopping.Token);
            limit.CancelAfter(timeout);
            try
            {
                job.Done.TrySetResult(ReplayVerification.Replay(job.Recording, limit.Token));
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested && !job.Cancel.IsCancellationRequested && !stopping.IsCancellationRequested)
            {
                job.Done.TrySetException(new TimeoutException($"the replay played longer than {timeout.TotalSeconds:0} s"));
            }
            catch (Exception e)
            {
                // Whatever the game's code throws on a crafted recording fails that submission only.
                job.Done.TrySetException(e);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        stopping.Cancel();
        await Task.WhenAll(workers).ConfigureAwait(false);
        while (queue.Reader.TryRead(out var job)) job.Done.TrySetCanceled();
        stopping.Dispose();
    }
}
