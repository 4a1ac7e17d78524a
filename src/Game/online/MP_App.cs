using Apexline.Game.Core;

namespace Apexline.Game.Online;

/// <summary>Stand-in: the online application object (so far only what the scene change needs to end a session).</summary>
public class MP_App : SceneSingleton<MP_App>
{
    /// <summary>The session's network runner; present while a session is connected.</summary>
    public object? runner;

    /// <summary>True while an online session is running.</summary>
    public static bool IsMP => I is { runner: not null };

    public void Disconnect()
    {
        Log.Info("Disconnect");
        runner = null;
    }
}
