namespace Apexline.Game.Race;

/// <summary>
/// A direction sign: stays in place when the layout is reversed and only swaps its arrow for the
/// reversed one. It shows <see cref="matLoading"/> until the race runs, and 5 s of game time after
/// the race manager's state becomes Playing the arrow with its texture animation. Main thread; it
/// stops listening to the race manager when destroyed.
/// </summary>
public class TrackPropReversableDirectionSign : TrackPropReversable
{
    /// <summary>The arrow's slot in the renderer's material list.</summary>
    public int matIndex;
    public Material? matReversed;
    public Material? matLoading;
    public MeshRenderer? render;
    public MaterialAnimator? matAnim;
    /// <summary>The arrow shown while racing (the reversed one after a reversed set-up).</summary>
    public Material? matArrow;

    GameManagerBase? manager;

    public override void Reverse(TrackBase track) => matArrow = matReversed;

    protected override void OnStart()
    {
        manager = GameManagerBase.I;
        if (manager != null) manager.onStateChanged += StateChanged;
        SwitchMaterial(matLoading, false);
    }

    protected override void OnDestroyed()
    {
        if (manager != null) manager.onStateChanged -= StateChanged;
        manager = null;
    }

    void StateChanged()
    {
        if (manager is { state: GameManagerBase.Gamestate.Playing }) StartRoutine(ShowArrow());
    }

    System.Collections.IEnumerator ShowArrow()
    {
        yield return Wait.Seconds(5f);
        SwitchMaterial(matArrow, true);
    }

    /// <summary>Puts m into slot <see cref="matIndex"/> of the renderer (through a copy of its list); with startAnimation the animator is switched on.</summary>
    public void SwitchMaterial(Material? m, bool startAnimation)
    {
        if (render == null || m == null) return;
        var list = (Material[])render.Materials.Clone();
        // A slot beyond the list: the renderer has no arrow slot to swap.
        if (matIndex < 0 || matIndex >= list.Length) return;
        list[matIndex] = m;
        render.Materials = list;
        if (startAnimation && matAnim != null) matAnim.Enabled = true;
    }
}
