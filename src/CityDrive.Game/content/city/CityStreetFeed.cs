namespace CityDrive.Game.content.city;

/// <summary>
/// Makes the street tiles' meshes (<see cref="CityStreetTile"/>) on one worker thread, tile after tile
/// through one set of writers, then the countryside's; the builder takes them back in the same order
/// (<see cref="Take"/>) and hangs each while the next is made. The meshes read the plan and nothing else.
/// Once every tile is taken, <see cref="Roads"/> (the river's meshes) is the builder's again.
/// </summary>
internal sealed class CityStreetFeed : IDisposable
{
    /// <summary>How many entries <see cref="Take"/> hands over: every tile, then the countryside.</summary>
    public const int Count = CityRoadMeshes.Tiles * CityRoadMeshes.Tiles + 1;

    // An empty tile, told apart from one not made yet.
    private static readonly object Skipped = new();

    private readonly object?[] made = new object?[Count];
    private readonly Task worker;
    private long bytes;
    private Exception? failed;
    private volatile bool stopped;

    public CityStreetFeed(CityPlan plan)
    {
        Roads = new CityRoadMeshes(plan);
        worker = Task.Run(Work);
    }

    /// <summary>The road meshes the tiles are written from; the river's quays and surface are read from it once every tile is taken.</summary>
    public CityRoadMeshes Roads { get; }

    /// <summary>What the worker allocated, in bytes, once it finished.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>Whether <see cref="Take"/> would hand entry <paramref name="index"/> over without waiting (or throw the worker's failure).</summary>
    public bool IsMade(int index) => Volatile.Read(ref made[index]) != null || Volatile.Read(ref failed) != null;

    /// <summary>Entry <paramref name="index"/> (tiles by row, then column; the countryside last), or null for an empty tile, waiting for it.</summary>
    public CityStreetTile? Take(int index)
    {
        lock (made)
        {
            while (made[index] == null)
            {
                if (failed != null) throw new InvalidOperationException("Building the city's streets failed", failed);
                Monitor.Wait(made);
            }
            var entry = made[index];
            made[index] = null;
            return entry as CityStreetTile;
        }
    }

    /// <summary>Stops the worker after the tile it is on and waits for it (a build given up half way).</summary>
    public void Dispose()
    {
        stopped = true;
        // Never faulted: a failure is kept for Take.
        worker.Wait();
    }

    private void Work()
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            Roads.BuildShared();
            for (var i = 0; i < Count - 1 && !stopped; i++)
                Hand(i, CityStreetTile.Make(Roads, i % CityRoadMeshes.Tiles, i / CityRoadMeshes.Tiles) ?? Skipped);
            // What comes after the tiles grows into their room.
            Roads.ReleaseTiles();
            if (!stopped) Hand(Count - 1, CityStreetTile.Countryside(Roads));
        }
        catch (Exception e)
        {
            lock (made)
            {
                failed ??= e;
                Monitor.PulseAll(made);
            }
        }
        finally
        {
            Interlocked.Add(ref bytes, GC.GetAllocatedBytesForCurrentThread() - start);
        }
    }

    private void Hand(int index, object entry)
    {
        lock (made)
        {
            Volatile.Write(ref made[index], entry);
            Monitor.PulseAll(made);
        }
    }
}
