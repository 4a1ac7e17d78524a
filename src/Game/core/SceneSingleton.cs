namespace Apexline.Game.Core;

/// <summary>
/// Base of scene objects of which one instance is active at a time, reached through <see cref="I"/>.
/// An object registers itself when created (a later one replaces an earlier one); when the registered
/// object is gone, the next read looks for an active one in the loaded scenes.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    static T? instance;

    /// <summary>The registered instance, or an active one found in the loaded scenes; null when there is none.</summary>
    public static T? I
    {
        get
        {
            if (Component.IsAlive(instance)) return instance;
            instance = Runtime.HasCurrent ? SceneObject.FindAnyOfType<T>() : null;
            return instance;
        }
    }

    /// <summary>Registers this object as the instance; subclasses that replace the creation step call it themselves.</summary>
    protected void Register() => instance = (T)this;

    protected override void OnCreated() => Register();
}
