namespace Apexline.Game.Core;

/// <summary>
/// Base of scene objects of which one instance is active at a time, reached through <see cref="I"/>.
/// An object registers itself when created (a later one replaces an earlier one); when the registered
/// object is gone, the next read looks for an active one in the loaded scenes.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    static T? instance;

    // A lookup that found nothing is not repeated within the same frame: some callers read I every
    // physics step (the gearbox reads the race manager), and outside a race the scene walk was most of
    // the step. A new object registers itself when created, so it is seen at once all the same.
    static Runtime? missRuntime;
    static int missFrame = -1;

    // One registration per singleton type (each closed type has its own static state).
    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        instance = null;
        missRuntime = null;
        missFrame = -1;
    });

    /// <summary>The registered instance, or an active one found in the loaded scenes; null when there is none.</summary>
    public static T? I
    {
        get
        {
            if (Component.IsAlive(instance)) return instance;
            if (!Runtime.HasCurrent) return instance = null;
            var rt = Runtime.Current;
            if (missRuntime == rt && missFrame == Time.FrameCount) return instance = null;
            instance = SceneObject.FindAnyOfType<T>();
            if (instance == null)
            {
                missRuntime = rt;
                missFrame = Time.FrameCount;
            }
            return instance;
        }
    }

    /// <summary>Registers this object as the instance; subclasses that replace the creation step call it themselves.</summary>
    protected void Register() => instance = (T)this;

    protected override void OnCreated() => Register();
}
