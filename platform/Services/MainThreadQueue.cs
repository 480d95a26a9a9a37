using System.Collections.Concurrent;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Services;

/// <summary>Work handed to the main thread from any thread, run at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    public MainThreadQueue() => MainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The thread that drains the queue (the thread that steps the engine).</summary>
    public int MainThreadId { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void Post(Action action) => queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>
    /// Runs what was queued before the drain began; work queued by that work waits for the next frame, so a callback
    /// that re-posts itself cannot hold the frame forever.
    /// </summary>
    public void Drain()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "service callback");
            }
        }
    }
}
