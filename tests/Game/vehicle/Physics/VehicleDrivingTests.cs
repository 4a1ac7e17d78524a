/*
 * Measures each car by driving it and compares the figures with the Bands, with limits written in
 * the tests and with the committed table. A test loads the record and collision mesh through Load,
 * hands both to a VehicleRuns routine with a fresh TestHost, and asserts on the figures that come
 * back. WriteTheCarFiguresTable fills the table through CarFigures and runs only on request, so it
 * must be run after tuning or the straight-line test fails once a figure leaves its tolerance.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using System.Globalization;
using Apexline.Game.Core;
using Rovix;

/// <summary>
/// Every car of the game (its physics record "Cars/N/Stats" with its tyres) driven headless on
/// the test scenes, all assists at full unless a case says otherwise.
/// </summary>
public class VehicleDrivingTests
{
    /// <summary>What each car should do: 0-100 km/h (s), top speed (km/h), 100-0 km/h (m), from the car's catalog figures.</summary>
    public sealed record Band(int Car, string Name, float MinTo100, float MaxTo100, float MinTop, float MaxTop, float MaxBraking);

    /// <summary>
    /// Kept in car order, as Bands[car] is looked up by position: the entry at index n must be car
    /// n. The theories take their cars from this list, so a new entry joins all of them.
    /// </summary>
    public static readonly Band[] Bands =
    [
        new(0, "Halvorn Pimlet (hatchback, front-driven)", 9.0f, 11.0f, 180f, 190f, 45f),
        new(1, "Quillon Estamor (estate, front-driven diesel)", 8.2f, 10.0f, 198f, 212f, 46f),
        new(2, "Rendale Corvath (saloon, rear-driven)", 5.8f, 7.0f, 238f, 252f, 43f),
        new(3, "Sorvik Haulden (pick-up, four-wheel-driven)", 6.5f, 7.9f, 190f, 206f, 48f),
        new(4, "Brisko Vantrel (coupe, rear-driven)", 5.0f, 6.2f, 248f, 262f, 42f),
        new(5, "Maelstrand Orrin (convertible, rear-driven)", 4.2f, 5.1f, 272f, 290f, 42f),
        new(6, "Halvorn Kestrava (sports car, rear-engined)", 3.5f, 4.3f, 296f, 315f, 41f),
        new(7, "Ostrel Vey 9 (open-wheel racer)", 2.3f, 3.0f, 320f, 340f, 33f),
        new(8, "Brisko Vantrel R (race car)", 2.8f, 3.6f, 290f, 320f, 34f),
    ];

    public static TheoryData<int> Cars => new(Bands.Select(b => b.Car));

    /// <summary>
    /// Each car comes twice, uphill and downhill, so nine cars give 18 cases.
    /// </summary>
    public static TheoryData<int, bool> CarsOnSlopes => new(Bands.SelectMany(b => new[] { (b.Car, true), (b.Car, false) }));

    static (CarStats Stats, Mesh Collider) Load(int car) => VehicleScenes.GameCar(car);

    [Theory]
    [MemberData(nameof(Cars))]
    public void StraightLineFiguresAreInTheCarsBandAndInTheTable(int car)
    {
        using var host = new TestHost(VehicleRuns.Dt);
        var band = Bands[car];
        var (stats, mesh) = Load(car);
        var f = VehicleRuns.StraightLine(host.Host, stats, mesh);
        Assert.InRange(f.ZeroTo100Seconds, band.MinTo100, band.MaxTo100);
        Assert.InRange(f.TopSpeedKmh, band.MinTop, band.MaxTop);
        // The lower bound catches a false stop: 20 m from 27.8 m/s would take about 19 m/s²,
        // nearly 2 g.
        Assert.InRange(f.Braking100To0Metres, 20f, band.MaxBraking);
        Assert.True(f.MaxHeadingDegreesAtTop < 1f, "weaves at its top speed: " + f.MaxHeadingDegreesAtTop + "°");

        // The committed table says what the car does.
        var row = CarFigures.Read().Single(r => r.Car == car);
        // The row must exist just once, since Single throws otherwise. The tolerances are wider
        // than the table's rounding to 0.01 s, 0.1 km/h and 0.1 m, so rounding alone cannot fail
        // the test.
        Assert.Equal(row.ZeroTo100, f.ZeroTo100Seconds, 0.15f);
        Assert.Equal(row.TopSpeed, f.TopSpeedKmh, 1.5f);
        Assert.Equal(row.Braking, f.Braking100To0Metres, 1f);
    }

    /// <summary>Writes docs/car-figures.md from fresh runs of every car (run it after tuning a car).</summary>
    [Fact(Explicit = true)]
    public void WriteTheCarFiguresTable()
    {
        var rows = new List<CarFigures.Row>();
        foreach (var b in Bands)
        {
            using var host = new TestHost(VehicleRuns.Dt);
            var (stats, mesh) = Load(b.Car);
            var f = VehicleRuns.StraightLine(host.Host, stats, mesh);
            rows.Add(new CarFigures.Row(b.Car, b.Name, f.ZeroTo100Seconds, f.TopSpeedKmh, f.Braking100To0Metres));
        }
        // Written after the last run, so a run that throws leaves the old table whole.
        CarFigures.Write(rows);
    }

    [Theory]
    [MemberData(nameof(CarsOnSlopes))]
    public void ACarHoldsOnAThirtyPercentSlopeWithTheHandbrake(int car, bool facingUphill)
    {
        using var host = new TestHost(VehicleRuns.Dt);
        var (stats, mesh) = Load(car);
        // A 30 % slope rises 0.3 m per metre, and atan 0.3 is 16.7°.
        float moved = VehicleRuns.SlopeHold(host.Host, stats, mesh, 16.7f, facingUphill);
        Assert.True(moved < 0.005f, "moved " + moved + " m in 5 s");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void AntiLockKeepsTheSlipBoundedUnderFullBraking(int car)
    {
        using (var host = new TestHost(VehicleRuns.Dt))
        {
            var (stats, mesh) = Load(car);
            var with = VehicleRuns.Braking(host.Host, stats, mesh, abs: 2f);
            Assert.True(with.AntiLockActed);
            Assert.False(with.Locked);
            Assert.InRange(with.MaxSlip, 0f, 0.15f);
        }
        using (var host = new TestHost(VehicleRuns.Dt))
        {
            // Without it the wheels slide far past the tyres' peak slip.
            var (stats, mesh) = Load(car);
            var without = VehicleRuns.Braking(host.Host, stats, mesh, abs: 0f);
            Assert.False(without.AntiLockActed);
            Assert.True(without.MaxSlip > 0.3f, "slip without anti-lock " + without.MaxSlip);
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void TractionControlLimitsWheelSpin(int car)
    {
        // Each launch gets its own host, so the two runs differ only in the assist level.
        LaunchFigures Launch(float tcs)
        {
            using var host = new TestHost(VehicleRuns.Dt);
            var (stats, mesh) = Load(car);
            return VehicleRuns.Launch(host.Host, stats, mesh, tcs);
        }
        var with = Launch(2f);
        var without = Launch(0f);
        Assert.True(with.TractionControlActed);
        Assert.InRange(with.MaxSlip, 0f, 0.12f);
        Assert.False(without.TractionControlActed);
        Assert.True(without.MaxSlip > 0.5f, "wheel spin without traction control " + without.MaxSlip);
        // Wheel spin could also be cut by starving the engine, so the run with the assist must
        // keep at least 95 % of the other's speed.
        Assert.True(with.Kmh >= without.Kmh * 0.95f, $"traction control cost speed: {with.Kmh} against {without.Kmh} km/h");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void ASteadyCircleReachesNearTheTyresLimit(int car)
    {
        using var host = new TestHost(VehicleRuns.Dt);
        var (s, mesh) = Load(car);
        // SteadyCircle gives an acceleration; dividing by 9.81 puts it in g, the scale of
        // LateralGrip.
        float lateral = VehicleRuns.SteadyCircle(host.Host, s, mesh) / Rovix.Utility.gravitySize;
        // The limit of the weaker axle at its static load; load transfer and the tyres' load
        // sensitivity take some of it away in a real turn.
        float limit = VehicleRuns.LateralGrip(s);
        Assert.InRange(lateral / limit, 0.7f, 1.05f);
    }

    /// <summary>Each car on one of the game's circuits, in turn, so that every circuit is driven.</summary>
    public static TheoryData<int, int, int> CarsOnCircuits
    {
        get
        {
            var circuits = VehicleScenes.ContentCircuits();
            var data = new TheoryData<int, int, int>();
            // The longer list sets the count and the shorter one starts over by remainder. With
            // nine cars and four circuits, case 4 is car 4 on circuit entry 0; with twelve
            // circuits, case 9 is car 0 on entry 9. Both lists need an entry, as a remainder by
            // zero throws.
            int n = Math.Max(Bands.Length, circuits.Count);
            for (int i = 0; i < n; i++) data.Add(Bands[i % Bands.Length].Car, circuits[i % circuits.Count].Map, circuits[i % circuits.Count].Layout);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(CarsOnCircuits))]
    public void EveryCarDrivesALapOfAGameCircuitWithoutLeavingTheRoad(int car, int map, int layout)
    {
        using var host = new TestHost(VehicleRuns.Dt);
        var (stats, mesh) = Load(car);
        var track = VehicleScenes.ContentTrack(host.Host, map, layout);
        var lap = VehicleRuns.Lap(host.Host, stats, mesh, track);
        Assert.True(lap.Finished, "did not finish in " + lap.Seconds + " s");
        // The limit leaves a margin of 1 m to the road's edge.
        Assert.True(lap.MaxOffset < track.HalfWidth - 1f, "strayed " + lap.MaxOffset + " m from the centre line");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryCarDrivesALapOfTheTestTrackWithoutLeavingTheRoad(int car)
    {
        using var host = new TestHost(VehicleRuns.Dt);
        var (stats, mesh) = Load(car);
        var lap = VehicleRuns.Lap(host.Host, stats, mesh);
        Assert.True(lap.Finished, "did not finish in " + lap.Seconds + " s");
        Assert.True(lap.MaxOffset < 6f - 1f, "strayed " + lap.MaxOffset + " m from the centre line");
        Assert.InRange(lap.Seconds, 30f, 90f);
    }
}

/// <summary>The committed table of each car's measured figures, docs/car-figures.md.</summary>
static class CarFigures
{
    public sealed record Row(int Car, string Name, float ZeroTo100, float TopSpeed, float Braking);

    /// <summary>
    /// Climbs from the test binaries' folder to the one that holds Apexline.slnx, so the path does
    /// not depend on the working directory. The name hides System.IO.File in this class, which is
    /// why the calls below spell that out.
    /// </summary>
    static string File
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (System.IO.File.Exists(Path.Combine(d.FullName, "Apexline.slnx"))) return Path.Combine(d.FullName, "docs", "car-figures.md");
            throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Reading and writing share this culture: on a machine with decimal commas, 9.84 would
    /// otherwise be written or read differently.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static List<Row> Read()
    {
        var rows = new List<Row>();
        foreach (var line in System.IO.File.ReadAllLines(File))
        {
            // A row such as "| 0 | Name | 9.84 s | 185.0 km/h | 41.2 m |" splits into seven cells,
            // the first and last empty, so the car number is cell 1. A name with a bar in it would
            // shift the figures.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // Prose lines have too few cells, and the heading and dash lines have no whole number
            // in cell 1, so only car rows pass.
            if (cells.Length < 7 || !int.TryParse(cells[1], out int car)) continue;
            rows.Add(new Row(car, cells[2], Number(cells[3]), Number(cells[4]), Number(cells[5])));
        }
        return rows;
    }

    /// <summary>
    /// Cuts the unit off: "9.84 s" gives 9.84. A cell that does not start with a number throws.
    /// </summary>
    static float Number(string cell) => float.Parse(cell.Split(' ')[0], Inv);

    public static void Write(IEnumerable<Row> rows)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("# Car figures");
        sb.AppendLine();
        sb.AppendLine("Measured headless on a flat asphalt straight by `VehicleDrivingTests` (tests/Game/vehicle/Physics),");
        sb.AppendLine("from each car's physics record (assets/Cars/N/Stats.json) on its model's collision hull: full");
        sb.AppendLine("throttle from a standstill with the automatic gearbox, anti-lock, traction control and stability");
        sb.AppendLine("assist at full, a scripted driver holding the lane; the top speed once it grows by less than");
        sb.AppendLine("0.3 km/h in 5 s; full braking from 100 km/h to a stop. The suite checks each row against a fresh");
        sb.AppendLine("run; after tuning a car, run `./test.sh --no-build --filter WriteTheCarFiguresTable -- xUnit.Explicit=only`.");
        sb.AppendLine();
        sb.AppendLine("| # | car | 0-100 km/h | top speed | 100-0 km/h |");
        sb.AppendLine("|---|---|---|---|---|");
        // The column order is a contract with Read, which takes the cells by position, and each
        // unit must follow a space for Number to cut it.
        foreach (var r in rows)
            sb.AppendLine(string.Format(Inv, "| {0} | {1} | {2:0.00} s | {3:0.0} km/h | {4:0.0} m |", r.Car, r.Name, r.ZeroTo100, r.TopSpeed, r.Braking));
        System.IO.File.WriteAllText(File, sb.ToString());
    }
}
