using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the race scene's camera manager (so far only the driving group that the camera button cycles).</summary>
public class CameraManager : SceneSingleton<CameraManager>
{
    /// <summary>The driving views.</summary>
    public CameraManagerPlayer? camsPlaying;
}
