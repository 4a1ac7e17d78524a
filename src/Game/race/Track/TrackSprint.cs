namespace Apexline.Game.Race;

/// <summary>A point-to-point track (drag races): no checkpoints, the finish 1 − <see cref="finishOffset"/> along the spline, its own grid size.</summary>
public class TrackSprint : TrackBase
{
    /// <summary>Grid slots; 30 when 0 or less.</summary>
    public int maxGridPositions;

    /// <summary>The finish's distance before progress 1, in spline parameter units.</summary>
    public float finishOffset;

    public override int CheckpointCount => 0;

    public override float FinishP => 1f - finishOffset;

    public override void SetupSpawner()
    {
        if (spawner == null)
        {
            base.SetupSpawner();
            return;
        }
        spawner.Setup(this, maxGridPositions > 0 ? maxGridPositions : CarSpawner.GRID_POSITION_COUNT);
    }
}
