using System.Globalization;
using Jitter2;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// What a world's library steps cost, stage by stage, summed over the steps taken while it is attached to the
/// world (<see cref="PhysicsWorld.Profile"/>): finding contacts (the pair pass and the sweeps), putting contacts in
/// island order, solving, and the rest; with the bodies awake and the largest awake island. The library solves
/// each island on one thread, so a big connected pile sets a floor under the step that more threads cannot lower.
/// </summary>
public sealed class PhysicsStepProfile
{
    public long Steps { get; private set; }
    public double LibraryMilliseconds { get; private set; }
    public double ContactsMilliseconds { get; private set; }
    public double IslandOrderMilliseconds { get; private set; }
    public double SolveMilliseconds { get; private set; }
    public double RestMilliseconds => Math.Max(0, LibraryMilliseconds - ContactsMilliseconds - IslandOrderMilliseconds - SolveMilliseconds);

    /// <summary>Bodies awake at the start of each step, summed over the steps.</summary>
    public long AwakeBodies { get; private set; }

    /// <summary>The most bodies in one awake island after any step.</summary>
    public int LargestIsland { get; private set; }

    /// <summary>The largest awake island's bodies, summed over the steps.</summary>
    public long LargestIslandSum { get; private set; }

    internal void Record(World world, int awake, double milliseconds)
    {
        var t = world.DebugTimings;
        Steps++;
        LibraryMilliseconds += milliseconds;
        ContactsMilliseconds += t[(int)World.Timings.NarrowPhase];
        IslandOrderMilliseconds += t[(int)World.Timings.ReorderContacts];
        SolveMilliseconds += t[(int)World.Timings.Solve];
        AwakeBodies += awake;
        int largest = 0;
        var islands = world.Islands;
        for (int i = 0; i < islands.ActiveCount; i++) largest = Math.Max(largest, islands[i].Bodies.Count);
        LargestIsland = Math.Max(LargestIsland, largest);
        LargestIslandSum += largest;
    }

    /// <summary>One line: the steps, each stage's time a step, the bodies awake and the largest island.</summary>
    public string Summary()
    {
        long n = Math.Max(1, Steps);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Steps} steps, {LibraryMilliseconds / n:F2} ms each in the library: finding contacts {ContactsMilliseconds / n:F2}, " +
            $"island order {IslandOrderMilliseconds / n:F2}, solving {SolveMilliseconds / n:F2}, the rest {RestMilliseconds / n:F2}; " +
            $"{(double)AwakeBodies / n:F0} bodies awake, largest island {LargestIsland} ({(double)LargestIslandSum / n:F0} on average)");
    }
}
