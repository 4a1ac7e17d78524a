
namespace Apexline.Game.Race;

/// <summary>
/// A car's progress in the race: where it is along the track (written by <see cref="ProgressTracker"/>),
/// laps, the next checkpoint, lap and checkpoint times on the race clock (<see cref="CustomTime"/>,
/// seconds), finish and position. Checkpoints count only in order; nothing is counted once finished.
/// Main thread.
/// </summary>
public partial class CarProgressTracker : Component, ITriggerListener
{
    /// <summary>Which earlier lap a time difference refers to.</summary>
    public enum CompareTimeTo
    {
        Best = 0,
        Last = 1,
    }

    public Rovix.Vehicle? v;
    /// <summary>Progress (centre-spline parameter) of the car's closest table entry.</summary>
    public float progress;
    /// <summary>That entry's index in the track's table.</summary>
    public int progressIndex;
    /// <summary>Metres along the centre line on the current lap (negative just after a finish touch began a lap, the first included, while the car is still before the line in table terms).</summary>
    public float progressDistance;
    /// <summary>Metres of race covered.</summary>
    public float progressDistanceTotal;
    public int laps;
    public bool passedFirstFinish;
    /// <summary>Race-clock time of the first finish crossing (the one that made <see cref="passedFirstFinish"/> true).</summary>
    public float passedFirstFinishTime;
    public int posStart;
    /// <summary>Length of the track's centre line, metres.</summary>
    public float trackDistance;
    public float distanceToLeader;
    public int countCheckpoints = 2;
    /// <summary>One entry per lap begun; the last is the lap being driven.</summary>
    public List<LapTimes> lapTimes = new();
    /// <summary>The checkpoint to pass next; <see cref="countCheckpoints"/> when only the finish is left.</summary>
    public int nextCheckpoint;
    public int currentRank;
    public int currentRankVisual;
    public bool finished;
    public TrackBase? track;
    /// <summary>Seconds from the start of tracking to the last finish crossing, set at the finish.</summary>
    public float totalTime;
    /// <summary>Index in <see cref="lapTimes"/> of the fastest completed lap (the earliest of equals); −1 while none.</summary>
    public int bestLap = -1;

    protected override void OnCreated() => v = GetComponent<Rovix.Vehicle>();

    /// <summary>Takes a circuit or sprint track (anything else is ignored): checkpoints, no laps, its length.</summary>
    public void Setup(TrackBase tc)
    {
        if (tc is not (TrackCircuit or TrackSprint)) return;
        track = tc;
        countCheckpoints = tc.CheckpointCount;
        laps = 0;
        trackDistance = tc.spline!.mLength;
    }

    /// <summary>Begins the first lap at the race clock's time.</summary>
    public void StartTracking() => lapTimes.Add(new LapTimes(CustomTime.time, countCheckpoints));

    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        // A finished car's crossings count for nothing.
        if (finished) return;
        if (other.GetComponent<TrackFinish>() != null)
        {
            if (!passedFirstFinish) passedFirstFinishTime = CustomTime.time;
            passedFirstFinish = true;
            if (nextCheckpoint == countCheckpoints) NewLap();
        }
        else if (other.GetComponent<TrackCheckpoint>() is { } c && c.id == nextCheckpoint && lapTimes.Count > 0)
        {
            lapTimes[^1].checkpointTimes[nextCheckpoint] = CustomTime.time;
            UILapTimes.I?.PassedCheckpoint(this, nextCheckpoint);
            nextCheckpoint++;
        }
    }

    /// <summary>Closes the lap being driven at the race clock's time, keeps the best lap and begins the next; the race manager may finish the car.</summary>
    public void NewLap()
    {
        // Nothing to close once finished, or before tracking began.
        if (finished || lapTimes.Count == 0) return;
        var closing = lapTimes[^1];
        closing.checkpointTimes[countCheckpoints] = CustomTime.time;
        UILapTimes.I?.PassedFinish(this);
        if (lapTimes.Count < 2) bestLap = 0;
        else if (closing.GetTime() < lapTimes[bestLap].GetTime()) bestLap = lapTimes.Count - 1;
        lapTimes.Add(new LapTimes(CustomTime.time, countCheckpoints));
        nextCheckpoint = 0;
        laps++;
        GameManagerBase.I?.PassedFinish(this);
    }

    /// <summary>Marks the car finished with its total time from the start of tracking to the last finish crossing.</summary>
    public void Finished()
    {
        finished = true;
        totalTime = lapTimes.Count == 0 ? 0f : lapTimes[^1].finishTime - lapTimes[0].finishTime;
    }

    /// <summary>
    /// Cuts the timings back to the race clock's cutoff after a rewind: laps begun after it are
    /// dropped, checkpoint times at or after it cleared (logged), the next checkpoint and the lap count
    /// follow, and the best lap is recomputed. A cut before the first finish crossing forgets it.
    /// Leaves finished and the total time.
    /// </summary>
    public void ClearFutureTimings(float cutoff)
    {
        if (cutoff < passedFirstFinishTime)
        {
            passedFirstFinish = false;
            passedFirstFinishTime = 0f;
        }
        int keep = lapTimes.Count == 0 ? 0 : 1;
        while (keep < lapTimes.Count && lapTimes[keep].finishTime <= cutoff) keep++;
        lapTimes.RemoveRange(keep, lapTimes.Count - keep);
        int smallest = int.MaxValue;
        foreach (var lap in lapTimes) ClearTimesFrom(lap, cutoff, ref smallest);
        if (smallest != int.MaxValue) nextCheckpoint = smallest;
        laps = lapTimes.Count - 1;
        bestLap = BestCompletedLap();
    }

    static void ClearTimesFrom(LapTimes lap, float cutoff, ref int smallest)
    {
        var times = lap.checkpointTimes;
        for (int c = 0; c < times.Length; c++)
        {
            // Times before the cut stand; 0 means not passed yet.
            if (times[c] < cutoff) continue;
            times[c] = 0f;
            Log.Info("Deleting time for checkpoint " + c);
            smallest = Math.Min(smallest, c);
        }
    }

    // The earliest of the fastest laps whose finish entry is set; −1 when none is complete.
    int BestCompletedLap()
    {
        int best = -1;
        for (int i = 0; i < lapTimes.Count; i++)
        {
            // An open lap (its finish entry unset) has no duration yet.
            if (lapTimes[i].checkpointTimes[^1] <= 0f) continue;
            if (best < 0 || lapTimes[i].GetTime() < lapTimes[best].GetTime()) best = i;
        }
        return best;
    }
}
