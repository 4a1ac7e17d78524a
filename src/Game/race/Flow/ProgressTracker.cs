using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>
/// Computes where the race's cars are along the track: each frame a batch of
/// <see cref="carsPerJob"/> cars, round robin, goes to the job workers as <see cref="ProgressJob"/>
/// (scheduled in the frame step, completed in the after-frame step of the same frame), and the
/// results are written into the cars' trackers. Main thread apart from the job, which only reads the
/// batch's positions, the class-wide <see cref="tracks"/> and the track's tables. Nothing is
/// allocated per frame while the batch size holds.
/// </summary>
public class ProgressTracker : Component
{
    public SplineTool? spline;
    public TrackBase? tb;

    /// <summary>The tracks registered for the job, by index; cleared when a tracker is destroyed and at the next run.</summary>
    public static List<TrackBase>? tracks;

    static readonly bool ResetRegistered = GameRun.OnReset(static () => tracks = null);

    public int trackIndex;
    /// <summary>World positions of the batch in flight.</summary>
    public Vector3[]? positions;
    /// <summary>The job's results: progress per batch entry.</summary>
    public float[]? progress;
    public JobHandle handle;
    /// <summary>Index in <see cref="cars"/> of the next batch's first car.</summary>
    public int j;
    /// <summary>Index in <see cref="cars"/> of the batch in flight's first car.</summary>
    public int jTemp;
    public int carsPerJob = 5;
    public List<CarProgressTracker> cars = new();

    readonly ProgressJob job = new();

    /// <summary>Registers the race's track for the job (before the cars are spawned).</summary>
    public void Setup(TrackBase t)
    {
        tb = t;
        tracks ??= new List<TrackBase>();
        tracks.Add(t);
        trackIndex = tracks.IndexOf(t);
        spline = t.spline;
    }

    /// <summary>Inserts a car's tracker at a random place in the list; returns the new count.</summary>
    public int AddCar(CarProgressTracker p)
    {
        cars.Insert(EngineRandom.Range(0, cars.Count), p);
        return cars.Count;
    }

    /// <summary>Forgets every car (replay playback is not tracked).</summary>
    public void Clear() => cars = new List<CarProgressTracker>();

    protected override void OnUpdate()
    {
        carsPerJob = Math.Max(5, (cars.Count + 4) / 5);
        // No cars, no batch.
        if (cars.Count == 0) return;
        if (positions == null || progress == null || positions.Length != carsPerJob)
        {
            positions = new Vector3[carsPerJob];
            progress = new float[carsPerJob];
        }
        jTemp = j;
        for (int i = 0; i < carsPerJob; i++)
        {
            positions[i] = cars[j].Transform.Position;
            j = Utils.IncrementLoop(j, cars.Count - 1);
        }
        job.pos = positions;
        job.splineIndex = trackIndex;
        job.progress = progress;
        handle = JobSystem.Schedule(job, carsPerJob);
    }

    protected override void OnLateUpdate()
    {
        // Nothing was ever scheduled.
        if (progress == null || progress.Length == 0) return;
        handle.Complete();
        // The list was cleared since the batch was scheduled.
        if (cars.Count == 0 || carsPerJob <= 0) return;
        for (int i = 0; i < carsPerJob; i++)
        {
            // A shorter list than the batch was made for: the wrap follows the list as it is now.
            if (jTemp >= cars.Count) jTemp = 0;
            var car = cars[jTemp];
            car.progress = progress[i];
            car.progressIndex = tb!.ProgressToIndex(car.progress);
            car.progressDistance = car.GetProgressDistance();
            car.progressDistanceTotal = car.GetProgressDistanceTotal();
            jTemp = Utils.IncrementLoop(jTemp, cars.Count - 1);
        }
    }

    protected override void OnDestroyed()
    {
        handle.Complete();
        positions = null;
        progress = null;
        tracks = null;
    }

    /// <summary>The closest-point search for one batch, one entry per car; any thread, writes only its own entries.</summary>
    public sealed class ProgressJob : IParallelJob
    {
        public Vector3[] pos = [];
        public int splineIndex;
        public float[] progress = [];

        public void Execute(int start, int end)
        {
            var track = tracks![splineIndex];
            for (int i = start; i < end; i++) progress[i] = track.getClosestParam(pos[i]);
        }
    }
}
