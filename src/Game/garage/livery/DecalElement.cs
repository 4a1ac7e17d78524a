namespace LE;

/// <summary>Stand-in: the scene object that draws a decal and its mirrored copy; drawing comes with the customised look.</summary>
public class DecalElement
{
    /// <summary>Re-applies the whole decal to what is drawn (nothing yet).</summary>
    public virtual void Setup(Livery.Decal decal) { }

    public virtual void Destroy() { }
}
