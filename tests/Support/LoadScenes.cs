namespace Apexline.TestSupport;

/// <summary>Scene builders shared by tests and benchmarks.</summary>
public static class LoadScenes
{
    /// <summary>A component that does a little work in every callback the loop offers.</summary>
    public sealed class Busy : Component
    {
        public float acc;
        protected override void OnPhysicsStep() => acc += 1f;
        protected override void OnUpdate() => acc += Transform.Position.X;
        protected override void OnLateUpdate() => acc *= 0.5f;
    }

    /// <summary>
    /// Objects in chains nested depth deep, each with componentsPerObject busy components:
    /// 500 objects × 4 components × depth 4 is the frame-overhead benchmark's load.
    /// </summary>
    public static void ComponentLoad(int objects = 500, int componentsPerObject = 4, int depth = 4)
    {
        Transform? parent = null;
        for (int i = 0; i < objects; i++)
        {
            var o = i % depth == 0 || parent == null ? new SceneObject("load" + i) : new SceneObject("load" + i, parent);
            o.Transform.LocalPosition = new Vector3(i % 7, 0, 1);
            for (int c = 0; c < componentsPerObject; c++) o.AddComponent<Busy>();
            parent = o.Transform;
        }
    }
}
