namespace Apexline.Game.Vehicle;

/// <summary>
/// The AI's sensing hook on the car: after the frame's steps (late update) it schedules the AI's box
/// casts for the next frame while the AI is active, so the workers run them during drawing; when the
/// car is destroyed it completes the pending batch and drops the buffers. Main thread.
/// </summary>
public sealed class AIControllerInitRaycast : Component
{
    public AIController? ai;

    protected override void OnLateUpdate()
    {
        if (ai is { Active: true }) ai.RaycastsInit();
    }

    protected override void OnDestroyed() => ai?.ReleaseBuffers();
}
