namespace Apexline.Game.Core;

/// <summary>
/// A resource addressed by an index: its owner builds the path from the index; it is loaded on first
/// use and forgotten by <see cref="Clear"/> (the engine frees it once nothing references it).
/// </summary>
public abstract class LoadableResource<T> where T : class
{
    public T? res;
    public int index;

    protected LoadableResource(int i) => index = i;

    /// <summary>The resource path for <see cref="index"/>.</summary>
    public abstract string Path { get; }

    /// <summary>The resource, loaded when not loaded yet (or destroyed); null while it is missing.</summary>
    public T? Item
    {
        get
        {
            if (res == null || res is SceneObject { IsDestroyed: true } || res is Component { IsDestroyed: true })
                res = Resources.Load<T>(Path);
            return res;
        }
    }

    public void Clear() => res = null;
}
