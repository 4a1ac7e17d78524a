namespace LE;

/// <summary>Stand-in: a decal's entry in the livery editor's list; the panels come with the livery editor.</summary>
public class UIPlacedDecalElement
{
    public virtual void Setup(Livery.Decal decal) { }

    public virtual void OnDecalEdited() { }

    public virtual void ReloadUI() { }

    public virtual void Destroy() { }
}
