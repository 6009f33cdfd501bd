using System.Collections.Concurrent;

namespace Kickstand.Engine;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread runs at the start of the
/// next frame, so async code and service callbacks resume on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        // Synchronous sends from the main thread run at once; from elsewhere they are posted and awaited.
        if (Current == this)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next pump.</summary>
    internal void Pump(GameEngine engine)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { engine.ReportException(null, "main-thread callback", e); }
        }
    }
}
