/*
 * Checks the car catalog: grouping by class, locks and the selected car, sale prices, random ride
 * heights and spawning. Most tests load a small catalog through CatalogFixture.LoadCars into a
 * TempAssets folder while a TestHost is open, then ask either the instance or the static methods
 * of Cars. What the player owns and has selected lives in Save, so the tests write and read its
 * keys directly to set up or confirm a state.
 */
using Apexline.Game.Core;
using Apexline.Game.Garage;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

public class CarsTests
{
    [Fact]
    public void CarsAreGroupedByClassInCatalogOrder()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        var cars = CatalogFixture.LoadCars(assets);
        Assert.Equal(3, cars.GetCarGroupCount());
        // Class 1 holds cars 2 and 4. They are not neighbours in the catalog, so a group has to
        // store ids and not a range.
        Assert.Equal([2, 4], cars.carGroups[1].carIDs);
        Assert.Equal(2, cars.GetCarAmountInGroup(1));
        Assert.Equal(0, cars.GetCarAmountInGroup(7));
        Assert.Equal(4, cars.GetCarIdByGroupIndex(1, 1));
        Assert.Equal(0, cars.GetCarIdByGroupIndex(1, 2)); // outside the class
        Assert.Equal(0, cars.GetCarIdByGroupIndex(7, 0)); // no such class
        Assert.Equal(5, cars.maxCarPaintjobs);
        Assert.True(Cars.IsCarNew(3));
        Assert.False(Cars.IsCarNew(2));
        // The draw is random, so it is repeated; a single one could be right by luck. For -1 and
        // 9, which name no class, the whole catalog of cars 0 to 4 is drawn from.
        for (int i = 0; i < 50; i++)
        {
            Assert.Contains(cars.GetRandomCarInGroup(1), new[] { 2, 4 });
            Assert.InRange(cars.GetRandomCarInGroup(-1), 0, 4);
            Assert.InRange(cars.GetRandomCarInGroup(9), 0, 4);
        }
    }

    [Fact]
    public void CarZeroIsNeverLockedAndOnlyTheFirstUnlockGivesTheDefaultLook()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        var cars = CatalogFixture.LoadCars(assets);
        // Stores car 0 as locked, which IsLocked has to overrule. The key is "CL" followed by the
        // car's id.
        Save.Write("CL0", true);
        Assert.False(Cars.IsLocked(0));
        Assert.True(Cars.IsLocked(2));
        Assert.Equal(0, cars.GetOwnedCarsByGroup(1));
        Cars.Unlock(2);
        Assert.Equal("0", Save.Read(CarCustomization.GetSaveKey(2, CarCustomization.KEY_PAINTJOB), "?")); // the default look was written
        // A look other than the default is set between the two unlocks; if the second one wrote
        // the default again, the paint job would read 0.
        CarCustomization.SetPlayerSettingPaintJob(2, 5);
        Cars.Unlock(2);
        Assert.False(Cars.IsLocked(2));
        Assert.Equal("0", Save.Read("CL2", "?"));
        Assert.Equal(5, CarCustomization.GetPlayerSettingPaintJob(2)); // a second unlock leaves the player's look
        Assert.Equal(1, cars.GetOwnedCarsByGroup(1));
        Assert.Equal(0, cars.GetOwnedCarsByGroup(7));
    }

    /// <summary>
    /// Too high a number gives the last car, 4, and a negative one gives 0, as does text that is
    /// not a number.
    /// </summary>
    [Theory]
    [InlineData("57", 4)]
    [InlineData("-3", 0)]
    [InlineData("2", 2)]
    [InlineData("two", 0)]
    public void TheSelectedCarIsClampedIntoTheCatalog(string stored, int expected)
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        CatalogFixture.LoadCars(assets);
        Save.Write(Cars.KEY_CAR_SELECTED, stored);
        Assert.Equal(expected, Cars.SelectedCar);
    }

    /// <summary>
    /// A percentage is the part of the price still to pay: 15000 at 70 costs 10500. From 100
    /// upwards it is no sale and reads back as 100, while 0 is a sale that makes the car free.
    /// </summary>
    [Theory]
    [InlineData(15000, 70, 10500, true)]
    [InlineData(12345, 50, 6172, true)] // 6172.5: halves go to the even neighbour
    [InlineData(12345, 30, 3704, true)] // 3703.5
    [InlineData(12345, 100, 12345, false)]
    [InlineData(12345, 150, 12345, false)]
    [InlineData(8000, 0, 0, true)]
    public void ASalePercentageScalesThePriceWithHalvesToEven(int cost, int percent, int price, bool onSale)
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        // The middle number of a tuple is the price, so car 1 is the one under test.
        var cars = CatalogFixture.LoadCars(assets, [(0, 0, 0), (0, cost, 0)]);
        Assert.Equal(cost, Cars.GetCarCost(1));
        cars.AddCarToSale(1, percent);
        Assert.Equal(price, Cars.GetCarCost(1));
        Assert.Equal(onSale, Cars.IsCarOnSale(1));
        Assert.Equal(onSale ? percent : 100, Cars.GetCarSalePercentage(1));
    }

    [Fact]
    public void ARandomRideHeightStaysInsideTheLimitsInCustomisationUnits()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        var own = new CarData { customSuspensionLimits = true, suspensionRange = new(-0.1f, 0.05f) };
        // If its own range of -1 to 1 were used despite the flag, heights up to 50 either way
        // would turn up and fail the range check.
        var shared = new CarData { customSuspensionLimits = false, suspensionRange = new(-1f, 1f) };
        var seen = new HashSet<int>();
        // So many draws make it all but certain that each possible height turns up, which the
        // count after the loop relies on.
        for (int i = 0; i < 2000; i++)
        {
            int h = own.GetRandomSuspensionHeight();
            Assert.InRange(h, -5, 2); // (-0.1 .. 0.05) × 50; 2.5 rounds to 2
            seen.Add(h);
            // Without limits of its own the car uses the shared range (-0.1 .. 0.05 before the catalog is loaded).
            Assert.InRange(shared.GetRandomSuspensionHeight(), -5, 2);
        }
        // From -5 to 2 there are eight whole numbers; fewer would mean that some height, such as
        // one of the ends, is not drawn.
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void ACarOfTheCatalogIsSpawnedFromTheGenericTemplate()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        // Builds the model in code under the path the catalog uses for car 1, so the test depends
        // on no model file.
        Resources.RegisterTemplate("Cars/1/Car", () =>
        {
            var m = SceneObject.CreateTemplate("Model1");
            new SceneObject("Body", m.Transform);
            return m;
        });
        CatalogFixture.LoadCars(assets);
        var c = Cars.SpawnPrefab(1, new Vector3(3f, 0.5f, -2f), Quaternion.Identity, false);
        Assert.NotNull(c);
        Assert.False(c.SceneObject.IsTemplate);
        Assert.Equal(new Vector3(3f, 0.5f, -2f), c.Transform.Position);
        Assert.Equal(1, c.data!.saveID);
        // The model hangs below the generic car, so it follows the car's transform.
        Assert.Same(c.Transform, c.visuals!.Transform.Parent);
        Assert.NotNull(c.GetComponent<RigidBody>());
    }
}
