namespace CityDrive.Game.content.city;

/// <summary>
/// Makes the blocks' meshes (<see cref="CityBlockParts"/>) on worker threads, each worker with writers of
/// its own, taking the next block not yet begun; the builder takes them back in the plan's order
/// (<see cref="Take"/>). The meshes read the plan and nothing else, so they come out as one thread makes them.
/// </summary>
internal sealed class CityBlockFeed : IDisposable
{
    private readonly IReadOnlyList<CityBlock> blocks;
    private readonly string[] windowsNames;
    private readonly CityBlockParts?[] made;
    private readonly Task[] workers;
    private int next = -1;
    private long bytes;
    private Exception? failed;
    private volatile bool stopped;

    public CityBlockFeed(IReadOnlyList<CityBlock> blocks, string[] windowsNames, int workerCount)
    {
        this.blocks = blocks;
        this.windowsNames = windowsNames;
        made = new CityBlockParts?[blocks.Count];
        workers = new Task[Math.Clamp(workerCount, 1, Math.Max(1, blocks.Count))];
        for (var w = 0; w < workers.Length; w++) workers[w] = Task.Run(Work);
    }

    /// <summary>What the workers allocated so far, in bytes.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>Whether <see cref="Take"/> would hand block <paramref name="index"/>'s meshes over without waiting (or throw a worker's failure).</summary>
    /// <remarks>
    /// Asked between every small piece of the main thread's other work: read without the lock, which a
    /// worker takes to hand a block over, so the main thread never queues behind it (a volatile read of
    /// the slot sees a block's meshes whole, as they were written before it was set).
    /// </remarks>
    public bool IsMade(int index) => Volatile.Read(ref made[index]) != null || Volatile.Read(ref failed) != null;

    /// <summary>Block <paramref name="index"/>'s meshes, once made (waiting for them); a worker's failure is thrown here.</summary>
    public CityBlockParts Take(int index)
    {
        lock (made)
        {
            while (made[index] == null)
            {
                if (failed != null) throw new InvalidOperationException("Building the city's blocks failed", failed);
                Monitor.Wait(made);
            }
            var parts = made[index]!;
            // Handed over: the feed holds nothing the scene does not.
            made[index] = null;
            return parts;
        }
    }

    /// <summary>Stops the workers after the blocks they are on and waits for them (a build given up half way).</summary>
    public void Dispose()
    {
        stopped = true;
        // Never faulted: a worker's failure is kept for Take.
        Task.WaitAll(workers);
    }

    private void Work()
    {
        var start = GC.GetAllocatedBytesForCurrentThread();
        CityBuildingMeshes? writers = null;
        try
        {
            for (var i = Interlocked.Increment(ref next); i < blocks.Count && !stopped; i = Interlocked.Increment(ref next))
            {
                writers ??= new CityBuildingMeshes(blocks[i]);
                var parts = CityBlockParts.Make(writers, blocks[i], windowsNames);
                lock (made)
                {
                    Volatile.Write(ref made[i], parts);
                    Monitor.PulseAll(made);
                }
            }
        }
        catch (Exception e)
        {
            lock (made)
            {
                failed ??= e;
                stopped = true;
                Monitor.PulseAll(made);
            }
        }
        finally
        {
            // The room these writers grew to goes to the writers filled after them.
            writers?.Release();
            Interlocked.Add(ref bytes, GC.GetAllocatedBytesForCurrentThread() - start);
        }
    }
}
