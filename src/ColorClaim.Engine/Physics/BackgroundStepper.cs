using System.Diagnostics;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// One thread for the whole process that runs a world's library step while the host draws. One world at a time:
/// a second one asking meanwhile steps on its own thread. Handing a step over allocates nothing.
/// </summary>
internal static class BackgroundStepper
{
    private static readonly object gate = new();
    private static readonly SemaphoreSlim start = new(0), done = new(0);
    private static Thread? thread;
    private static PhysicsWorld? job;
    private static bool busy;
    private static Exception? failure;
    private static double milliseconds;

    public static bool TryStart(PhysicsWorld world)
    {
        lock (gate)
        {
            if (busy) return false;
            busy = true;
            job = world;
            if (thread is null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "physics step" };
                thread.Start();
            }
        }
        start.Release();
        return true;
    }

    /// <summary>Waits for the step started last; what it threw, if anything, and how long it took.</summary>
    public static Exception? Wait(out double stepMilliseconds)
    {
        done.Wait();
        lock (gate)
        {
            var f = failure;
            failure = null;
            stepMilliseconds = milliseconds;
            busy = false;
            return f;
        }
    }

    private static void Loop()
    {
        while (true)
        {
            start.Wait();
            long t0 = Stopwatch.GetTimestamp();
            Exception? thrown = null;
            try
            {
                job!.RunBeside();
            }
            catch (Exception ex)
            {
                thrown = ex;
            }
            lock (gate)
            {
                failure = thrown;
                milliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                job = null;
            }
            done.Release();
        }
    }
}
