using System.Collections.Concurrent;

namespace Tevo.Engine.Loop;

/// <summary>Hands results of other threads (HTTP, files, service stand-ins) to the game loop.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    internal static void Drain()
    {
        // Only what was queued before this frame: work posted by a handler runs next frame.
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Exception in a main-thread callback: {e}"); }
        }
    }

    internal static void Clear() => queue.Clear();
}
