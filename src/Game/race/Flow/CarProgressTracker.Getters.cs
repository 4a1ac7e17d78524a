namespace Apexline.Game.Race;

/// <summary>The tracker's readings: distances (metres), times (seconds of the race clock), ranks.</summary>
public partial class CarProgressTracker
{
    /// <summary>Metres along the centre line on the current lap at <see cref="progress"/>; 0 without a track.</summary>
    public float GetProgressDistance() => track != null ? track.GetProgressDistanceClamped(this, progress) : 0f;

    /// <summary>Metres of race covered: laps done plus this lap after the first finish crossing; before it, negative behind the line.</summary>
    public float GetProgressDistanceTotal()
    {
        float lap = track is { trackLineInfoNew.Length: > 0 } t ? t.trackLineInfoNew[^1].progressDistance : 0f;
        if (passedFirstFinish) return progressDistance + lap * laps;
        // Still on the grid, near the end of the closed centre line.
        if (progress > 1f) return progressDistance - lap;
        return progressDistance;
    }

    /// <summary>Positions gained since the start.</summary>
    public int GetRankDiff() => posStart - currentRank;

    public float GetLapTime(int i) => lapTimes[i].GetTime();

    public float GetCheckpointTime(int l, int c) => lapTimes[l].GetCheckpointTime(c);

    public float GetCurrentLapTime() => lapTimes.Count == 0 ? 0f : CustomTime.time - lapTimes[^1].finishTime;

    /// <summary>The duration of the lap completed last; 0 until two laps have begun.</summary>
    public float GetLastLapTime() => lapTimes.Count < 2 ? 0f : lapTimes[^1].finishTime - lapTimes[^2].finishTime;

    public float GetBestLapTime() => bestLap < 0 ? 0f : lapTimes[bestLap].GetTime();

    /// <summary>This lap's time now minus the last or best lap's time at checkpoint c; 0 before a lap is done.</summary>
    public float GetTimeDiffCheckpoint(CompareTimeTo ct, int c) =>
        laps == 0 ? 0f : GetCurrentLapTime() - GetCheckpointTime(ct == CompareTimeTo.Last ? laps - 1 : bestLap, c);

    /// <summary>The lap being closed minus the last or best lap; called while closing, before the lap count moves on.</summary>
    public float GetTimeDiffLap(CompareTimeTo ct) =>
        laps == 0 ? 0f : GetLapTime(laps) - GetLapTime(ct == CompareTimeTo.Last ? laps - 1 : bestLap);

    public float GetCurrentTotalTime() => CustomTime.time - lapTimes[0].finishTime;

    public float GetFinishedTotalTime() => totalTime;

    /// <summary>A time in whole milliseconds, the unit of stored records: t × 1000 in single precision, halves to even.</summary>
    public static int ConvertScoreToRecord(float t) => (int)MathF.Round(t * 1000f, MidpointRounding.ToEven);

    /// <summary>One lap: when it began and when each checkpoint and finally the finish were passed (0: not yet).</summary>
    public sealed class LapTimes
    {
        /// <summary>Race-clock time at which the lap began.</summary>
        public float finishTime;

        /// <summary>Per checkpoint, then the finish (last entry): race-clock time passed, 0 while not.</summary>
        public float[] checkpointTimes;

        public LapTimes(float fTime, int countCheckpoints)
        {
            finishTime = fTime;
            checkpointTimes = new float[countCheckpoints + 1];
        }

        /// <summary>The lap's duration once complete.</summary>
        public float GetTime() => checkpointTimes[^1] - finishTime;

        public float GetCheckpointTime(int c) => checkpointTimes[c] - finishTime;
    }
}
