namespace Apexline.Engine;

/// <summary>
/// Work split over the indices of fixed-size arrays: <see cref="Execute"/> runs once for every index
/// of a range, possibly on several worker threads at once. An implementation writes only the
/// elements of its own indices and reads nothing another index writes, so the result is the same
/// whatever the number of workers.
/// </summary>
public interface IParallelJob
{
    /// <summary>Runs indices [start, end) of the job (a contiguous batch). Any thread.</summary>
    void Execute(int start, int end);
}

/// <summary>
/// The handle of a scheduled job. <see cref="Complete"/> waits until every index has run (the calling
/// thread helps with the work meanwhile) and reports an exception a job threw. A default handle, or
/// one completed already, completes at once. Main thread: schedule in one callback and complete in a
/// later one of the same frame; read the job's arrays only after completing it.
/// </summary>
public readonly struct JobHandle
{
    readonly JobRecord? record;
    readonly int version;

    internal JobHandle(JobRecord record)
    {
        this.record = record;
        version = record.Version;
    }

    /// <summary>True when every index of the job has run (or for a default handle).</summary>
    public bool IsCompleted => record is null || record.Version != version || record.Done;

    public void Complete()
    {
        if (record is null || record.Version != version) return;
        JobSystem.Complete(record);
    }
}

/// <summary>One scheduled parallel loop; recycled after completion (its version tells stale handles apart).</summary>
internal sealed class JobRecord
{
    public IParallelJob? Job;
    public int Count, BatchSize, BatchCount;
    public int NextBatch = int.MaxValue / 2, FinishedBatches;
    public int Version, Slot;
    public Exception? Error;
    public bool Done => Volatile.Read(ref FinishedBatches) >= BatchCount;

    /// <summary>Runs batches until none is left to claim; true if it ran any.</summary>
    public bool Work()
    {
        bool any = false;
        while (true)
        {
            int b = Interlocked.Increment(ref NextBatch) - 1;
            if (b >= BatchCount) return any;
            any = true;
            int start = b * BatchSize, end = Math.Min(Count, start + BatchSize);
            try { Job!.Execute(start, end); }
            catch (Exception e) { Interlocked.CompareExchange(ref Error, e, null); }
            Interlocked.Increment(ref FinishedBatches);
        }
    }
}

/// <summary>
/// The engine's job workers: persistent threads that run the batches of scheduled parallel loops.
/// Workers spin briefly after each job so the next one (a frame's batches come in bursts) starts
/// without a wake-up, then sleep on a semaphore; they find work in a slot array without locks.
/// <see cref="Schedule"/> and <see cref="JobHandle.Complete"/> belong to the main thread; jobs run on
/// the workers and on the thread that completes them. Nothing is allocated once the pool is warm.
/// </summary>
public static class JobSystem
{
    const int MaxJobs = 1024;
    static readonly JobRecord?[] Slots = new JobRecord?[MaxJobs]; // open jobs; the main thread writes, workers read
    static readonly Stack<JobRecord> Pool = new();
    static readonly SemaphoreSlim Wake = new(0);
    static readonly object StartLock = new();
    // The workers, their slots and the pool serve the whole process; every run leaves no job open.
    static Thread[]? workers;
    static int slotHigh; // slots at or beyond this index are empty
    static int openJobs;

    /// <summary>Number of worker threads (besides the main thread).</summary>
    public static int WorkerCount { get; } = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    /// <summary>Schedules job over indices [0, count) in batches of at least minBatch indices (at least 1). Main thread.</summary>
    public static JobHandle Schedule(IParallelJob job, int count, int minBatch = 1)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (count <= 0) return default;
        EnsureWorkers();
        int slot = -1;
        for (int i = 0; i < MaxJobs; i++)
            if (Slots[i] == null) { slot = i; break; }
        if (slot < 0)
        {
            // Far more open jobs than a frame makes: run this one here rather than fail.
            Log.Warning("JobSystem: " + MaxJobs + " jobs open; running one on the main thread");
            job.Execute(0, count);
            return default;
        }
        int batch = Math.Max(1, minBatch);
        var r = Pool.Count > 0 ? Pool.Pop() : new JobRecord();
        // A worker may still hold a recycled record: its claim counter stays beyond every batch
        // until the new job is fully set, and opening it is the last write.
        r.Job = job;
        r.Count = count;
        r.BatchSize = batch;
        r.BatchCount = (count + batch - 1) / batch;
        r.FinishedBatches = 0;
        r.Error = null;
        r.Slot = slot;
        Volatile.Write(ref r.NextBatch, 0);
        Volatile.Write(ref Slots[slot], r);
        if (slot >= slotHigh) Volatile.Write(ref slotHigh, slot + 1);
        Interlocked.Increment(ref openJobs);
        if (Wake.CurrentCount == 0) Wake.Release(WorkerCount);
        return new JobHandle(r);
    }

    /// <summary>Runs job over [0, count) on the calling thread alone (the sequential reference).</summary>
    public static void Run(IParallelJob job, int count)
    {
        if (count > 0) job.Execute(0, count);
    }

    internal static void Complete(JobRecord r)
    {
        r.Work(); // help: the calling thread takes batches nobody has claimed yet
        var spin = new SpinWait();
        while (!r.Done) spin.SpinOnce(-1);
        var error = r.Error;
        Volatile.Write(ref Slots[r.Slot], null);
        Interlocked.Decrement(ref openJobs);
        while (slotHigh > 0 && Slots[slotHigh - 1] == null) slotHigh--;
        Volatile.Write(ref r.NextBatch, int.MaxValue / 2);
        r.Version++;
        Pool.Push(r);
        if (error != null) Log.Exception(error, "Job");
    }

    static void EnsureWorkers()
    {
        if (workers != null) return;
        lock (StartLock)
        {
            if (workers != null) return;
            var list = new Thread[WorkerCount];
            for (int i = 0; i < list.Length; i++)
            {
                list[i] = new Thread(WorkerLoop) { IsBackground = true, Name = "Job worker " + i };
                list[i].Start();
            }
            workers = list;
        }
    }

    static void WorkerLoop()
    {
        while (true)
        {
            Wake.Wait();
            // Work, then keep looking for a while: the batches of a step or frame come close together.
            int idle = 0;
            while (idle < 4000)
            {
                if (Volatile.Read(ref openJobs) > 0 && RunSomething()) idle = 0;
                else
                {
                    idle++;
                    Thread.SpinWait(10);
                }
            }
        }
    }

    static bool RunSomething()
    {
        bool any = false;
        int high = Volatile.Read(ref slotHigh);
        for (int i = 0; i < high; i++)
        {
            var r = Volatile.Read(ref Slots[i]);
            if (r != null && Volatile.Read(ref r.NextBatch) < r.BatchCount && r.Work()) any = true;
        }
        return any;
    }
}
