namespace LE;

/// <summary>Stand-in: a decal group's entry in the livery editor's list; the panels come with the livery editor.</summary>
public class UIDecalGroupElement
{
    public virtual void Setup(Livery.DecalGroup group) { }

    public virtual void OnDecalEdited() { }

    public virtual void ReloadUI() { }

    public virtual void Destroy() { }
}
