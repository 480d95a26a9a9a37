using System.Collections.Concurrent;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Services;

/// <summary>
/// The services' own background thread, where the stand-ins raise their events as a real service raises them on
/// its network thread. The main thread can wait for it to go idle, which keeps headless runs reproducible.
/// </summary>
public sealed class SdkWorker : IDisposable
{
    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    readonly ManualResetEventSlim idle = new(true);
    readonly object gate = new();
    int outstanding;

    public SdkWorker(string name)
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    public void Post(Action action)
    {
        lock (gate)
        {
            if (work.IsAddingCompleted) return;   // shutting down: nothing will listen any more
            outstanding++;
            idle.Reset();
            work.Add(action);
        }
    }

    /// <summary>True when everything posted so far has run.</summary>
    public bool WaitIdle(TimeSpan timeout) => idle.Wait(timeout);

    void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{thread.Name} worker");
            }
            finally
            {
                lock (gate)
                {
                    if (--outstanding == 0) idle.Set();
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate) work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
    }
}
