/*
 * Checks how making a live object from a template copies component fields: references to things
 * inside the template move to their copies, while those to things outside are shared. CarLike
 * holds the kinds of field this has to work for, among them structs, arrays, a list, a plain class
 * and a delegate. The test fills a template, copies it, and then looks at both sides, so that a
 * copy still tied to its template would show.
 */
namespace Apexline.Tests.Engine.Core;

public class ObjectCopyTests
{
    [Serializable]
    public class Axle
    {
        public Wheel? left;
        public float width = 1.5f;
    }

    public class Wheel : Component
    {
        public int spin;
    }

    public struct Part
    {
        public Wheel? wheel;
        public int option;
    }

    public class CarLike : Component
    {
        public Part part;
        public Part[] parts = [];
        public Wheel? front;
        public Wheel[] wheels = [];
        public List<Wheel> wheelList = new();
        public Axle axle = new();
        public Material? shared;
        public SceneObject? outside;
        public Action? changed;
        public int createdCount;
        public void Raise() => createdCount++;
        /// <summary>
        /// Adds 10 where Raise adds 1, so the count tells them apart: 10 is created once, 11 is
        /// created once and raised once.
        /// </summary>
        protected override void OnCreated() => createdCount += 10;
    }

    [Fact]
    public void CopyRemapsInsideReferencesAndSharesOutsideOnes()
    {
        using var t = new TestHost();
        var outside = new SceneObject("world");
        var mat = new Material();
        var template = SceneObject.CreateTemplate("Car");
        var car = template.AddComponent<CarLike>();
        var wheelObj = new SceneObject("Wheel", template.Transform);
        wheelObj.Transform.LocalPosition = new Vector3(1, 0, 2);
        var wheel = wheelObj.AddComponent<Wheel>();
        car.front = wheel;
        car.part = new Part { wheel = wheel, option = 3 };
        // One element points inside the template and the other outside, so a single array needs
        // both treatments.
        car.parts = [new Part { wheel = wheel, option = 4 }, new Part { wheel = outside.AddComponent<Wheel>(), option = 5 }];
        car.wheels = [wheel];
        car.wheelList.Add(wheel);
        car.axle.left = wheel;
        car.shared = mat;
        car.outside = outside;
        // Bound to the template's own component. In the copy it must be bound to the copy, or
        // calling it would raise the template's count.
        car.changed = car.Raise;
        Assert.Equal(0, car.createdCount); // templates never run

        var copy = SceneObject.Instantiate(car, new Vector3(10, 0, 0), Quaternion.Identity);
        var copyWheel = copy.GetComponentInChildren<Wheel>()!;
        Assert.NotSame(wheel, copyWheel);
        Assert.Same(copyWheel, copy.front);
        // References inside structs, alone and in arrays, follow the copy too; outside ones stay.
        Assert.Same(copyWheel, copy.part.wheel);
        Assert.Equal(3, copy.part.option);
        Assert.Same(copyWheel, copy.parts[0].wheel);
        Assert.Same(car.parts[1].wheel, copy.parts[1].wheel);
        Assert.Equal((4, 5), (copy.parts[0].option, copy.parts[1].option));
        // The template keeps its own wheel; remapping within a shared array would have changed it
        // here.
        Assert.Same(wheel, car.parts[0].wheel);
        Assert.Same(copyWheel, copy.wheels[0]);
        Assert.NotSame(car.wheels, copy.wheels);
        Assert.Same(copyWheel, copy.wheelList[0]);
        Assert.NotSame(car.axle, copy.axle);
        Assert.Same(copyWheel, copy.axle.left);
        Assert.Same(mat, copy.shared);
        Assert.Same(outside, copy.outside);
        Assert.Equal(10, copy.createdCount);
        copy.changed!();
        Assert.Equal(11, copy.createdCount);
        Assert.Equal(0, car.createdCount);
        // The wheel's local offset (1, 0, 2) added to the copy's position (10, 0, 0).
        Assert.Equal(new Vector3(11, 0, 2), copyWheel.Transform.Position);
        Assert.Equal("Car", copy.SceneObject.Name);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
    }
}
