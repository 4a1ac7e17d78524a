/*
 * Checks the object pool: the state in which objects are handed out, how the stacks are keyed, and
 * what becomes of objects that are returned twice, destroyed elsewhere, returned by a timer or not
 * poolable. Each test opens a TestHost, builds the pool with Pool() and usually its templates with
 * Template(), and runs frames by hand where destruction or a timer has to take effect. Several
 * tests read the pool's own fields (the dictionary of stacks, tmp and tmpGO), so those are part of
 * what is fixed here.
 */
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class ObjectPoolTests
{
    public sealed class Spark : PooledObject
    {
        /// <summary>
        /// One spawn, one return and one reuse have to leave this at exactly 1.
        /// </summary>
        public int resets;
        public override void ResetObject() => resets++;
    }

    static ObjectPool Pool() => new SceneObject("Pool").AddComponent<ObjectPool>();

    /// <summary>
    /// The pool name is the key of the stack the copies return to, so two templates with the same
    /// name are interchangeable to the pool.
    /// </summary>
    static SceneObject Template(string pool = "sparks")
    {
        var t = SceneObject.CreateTemplate("Spark");
        t.AddComponent<Spark>().pool = pool;
        return t;
    }

    [Fact]
    public void ADespawnedObjectComesBackAtTheOriginUnderItsOldParentAndIsReset()
    {
        using var t = new TestHost();
        var pool = Pool();
        Assert.Same(pool, ObjectPool.I);
        var template = Template();
        var first = pool.Spawn(template);
        Assert.True(pool.pool.ContainsKey("sparks"));
        // The first spawn creates the stack for the name but leaves it empty: the copy is in use
        // and enters the stack only through Despawn.
        Assert.Empty(pool.pool["sparks"]);
        var holder = new SceneObject("Holder");
        // Gives the object a parent and a pose of its own, so the checks after the second spawn
        // can tell what a reuse undoes: the pose is cleared, the parent is kept.
        first.Transform.SetParent(holder.Transform);
        first.Transform.SetPositionAndRotation(new Vector3(5, 6, 7), Rotations.Euler(0, 90, 0));
        pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Single(pool.pool["sparks"]);

        var again = pool.Spawn(template);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);
        Assert.Same(holder.Transform, again.Transform.Parent);
        Assert.Equal(1, again.GetComponent<Spark>()!.resets);
        Assert.Same(again.GetComponent<Spark>(), pool.tmp);

        var placed = pool.Spawn(template, new Vector3(1, 2, 3), Rotations.Euler(0, 45, 0), null);
        Assert.NotSame(first, placed); // the stack was empty: a fresh copy
        Assert.Null(placed.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
    }

    [Fact]
    public void AnObjectReturnedTwiceIsHandedOutOnce()
    {
        using var t = new TestHost();
        var pool = Pool();
        var template = Template();
        var o = pool.Spawn(template);
        pool.Despawn(o);
        // Were the object stacked a second time, the two spawns below would hand the same object
        // to two owners.
        pool.Despawn(o);
        Assert.Single(pool.pool["sparks"]);
        var a = pool.Spawn(template);
        var b = pool.Spawn(template);
        Assert.Same(o, a);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void PooledObjectsDestroyedByOthersAreSkipped()
    {
        using var t = new TestHost();
        var pool = Pool();
        var template = Template();
        var parent = new SceneObject("Car");
        var o = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, parent.Transform);
        var keep = pool.Spawn(template);
        pool.Despawn(keep);
        // Returned after keep, so o lies on top of the stack and the next spawn has to step over
        // it to reach keep.
        pool.Despawn(o);
        SceneObject.Destroy(parent); // takes the pooled child with it
        t.RunFrames(1);
        Assert.True(o.IsDestroyed);
        Assert.Same(keep, pool.Spawn(template));
        Assert.False(pool.Spawn(template).IsDestroyed);
    }

    [Fact]
    public void TemplatesOfOnePoolNameShareTheirStack()
    {
        using var t = new TestHost();
        var pool = Pool();
        var red = Template("hits");
        var blue = Template("hits");
        var o = pool.Spawn(red);
        pool.Despawn(o);
        // The copy made from red serves blue as well, because only the name is compared.
        Assert.Same(o, pool.Spawn(blue));
    }

    [Fact]
    public void AnObjectThatIsNotPoolableIsCopiedAndDestroyed()
    {
        using var t = new TestHost();
        var pool = Pool();
        var plain = SceneObject.CreateTemplate("Plain");
        // A position other than the origin shows that a copy of a plain template keeps the
        // template's pose.
        plain.Transform.Position = new Vector3(0, 3, 0);
        var o = pool.Spawn(plain);
        Assert.Equal(new Vector3(0, 3, 0), o.Transform.Position);
        pool.Despawn(o);
        t.RunFrames(1);
        Assert.True(o.IsDestroyed);
        // Without a PooledObject there is no pool name, so no stack may have been created.
        Assert.Empty(pool.pool);
        Assert.Throws<ArgumentNullException>(() => pool.Spawn(null!));
    }

    [Fact]
    public void TimedReturnsWaitInGameTimeAndAreNeverCancelled()
    {
        using var t = new TestHost(0.1f);
        var pool = Pool();
        var template = Template();
        var o = pool.Spawn(template, Vector3.One, Quaternion.Identity, 1f);
        Assert.Same(o, pool.tmpGO);
        // At scale 0 the 50 frames add nothing to game time, although at 0.1 s each they would
        // cover the 1 s delay five times over.
        Time.TimeScale = 0f;
        t.RunFrames(50);
        Assert.True(o.ActiveSelf);
        Time.TimeScale = 1f;
        t.RunFrames(11);
        Assert.False(o.ActiveSelf);

        var again = pool.Spawn(template);
        Assert.Same(o, again);
        // The delay of 0.5 s is five frames. The object is returned and handed out again before it
        // ends, so the timer takes it from its new user: a timed return must not be mixed with one
        // by hand.
        pool.Despawn(again, 0.5f);
        pool.Despawn(again); // returned at once...
        Assert.Same(o, pool.Spawn(template)); // ...and handed out again
        t.RunFrames(6); // the earlier timer still returns it
        Assert.False(o.ActiveSelf);
        Assert.Single(pool.pool["sparks"]);
    }

    [Fact]
    public void ATimedReturnOfAnObjectThatIsNotPoolableDestroysIt()
    {
        using var t = new TestHost(0.1f);
        var pool = Pool();
        // The delay of 0.2 s takes two frames; the others leave room for the destruction to be
        // carried out.
        var o = pool.Spawn(SceneObject.CreateTemplate("Plain"), Vector3.Zero, Quaternion.Identity, 0.2f);
        t.RunFrames(4);
        Assert.True(o.IsDestroyed);
    }
}
