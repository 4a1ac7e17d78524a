using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Rovix;

namespace Apexline.Tests.Game.Core;

/// <summary>
/// The determinism guards of a whole run: the game started headless and a scripted race driven on a
/// content circuit. A second run in the same process must repeat the first bit for bit (class-wide
/// state left over from a run changes the next), and the result must match the stored hash.
/// </summary>
public class GameRunTests
{
    const int Frames = 300;

    /// <summary>
    /// The hash of <see cref="ScriptedRace.Run"/> over <see cref="Frames"/> frames. It changes, on
    /// purpose, when the physics, the cars, the content, the maths or a library's version changes.
    /// </summary>
    const ulong StoredHash = 13354689168335003262UL;

    // Each case: what to read, and a change a run might make to it.
    static readonly Dictionary<string, (Func<object> Read, Action Change)> Cases = new()
    {
        ["the next race's game type"] = (() => GameSettings.gameType, () => GameSettings.gameType = GameSettings.GameType.Campaign),
        ["the quitting flag"] = (() => Utils.Quitting, () => Utils.Quitting = true),
        ["the tilt steering"] = (() => (UIControlsSteeringTilt.RotateCamera, UIControlsSteeringTilt.TiltAngle), () => (UIControlsSteeringTilt.RotateCamera, UIControlsSteeringTilt.TiltAngle) = (false, 12f)),
        ["the camera switches"] = (() => (CameraManagerPlayer.rotatableCam, CameraManagerPlayer.cameraShakeStrength), () => (CameraManagerPlayer.rotatableCam, CameraManagerPlayer.cameraShakeStrength) = (false, 3)),
        ["the speed unit"] = (() => UICarInfo.units == UICarInfo.UnitsSpeed.KM, () => UICarInfo.units = UICarInfo.UnitsSpeed.MI),
        ["the loading photos switch"] = (() => UILoadingRandomBackground.useScreenshots, () => UILoadingRandomBackground.useScreenshots = false),
        ["the wheel rays' layers"] = (() => Wheel.rayQueryParams, () => Wheel.rayQueryParams = new(1 << 9, TriggerFilter.Ignore)),
        ["the camera target"] = (() => GameManagerBase.target, () => GameManagerBase.target = 3),
        ["the race list"] = (() => GameManagerBase.cars.Count, () => GameManagerBase.cars.Add(default)),
        ["the leaderboard double"] = (() => Apexline.Game.Garage.Leaderboards.submitted.Count, () => Apexline.Game.Garage.Leaderboards.TrySubmitScoreAllTime(0, 0, false, 1f, 0)),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void ChangedInOneRunIsAsDeclaredInTheNext(string name) => RunCases.AssertChangeEndsWithItsRun(Cases[name].Read, Cases[name].Change);

    [Fact]
    public void ASecondRunInTheSameProcessRepeatsTheFirstBitForBit()
    {
        ulong first = ScriptedRace.Run(Frames);
        ulong second = ScriptedRace.Run(Frames);
        Assert.True(first == second, "the second run differs from the first (" + first + " then " + second + "): some class-wide state is not reset at a new run; register its reset where it is declared (RunState.OnNewRun or GameRun.OnReset)");
    }

    [Fact]
    public void TheScriptedRaceEndsWithTheStoredHash()
    {
        ulong hash = ScriptedRace.Run(Frames);
        Assert.True(hash == StoredHash, "the scripted race now ends with hash " + hash + "UL, not the stored " + StoredHash + "UL. If the change of physics, maths, content or library versions that caused it was meant, set GameRunTests.StoredHash to the new value on purpose; otherwise a change altered the simulation unintentionally");
    }
}
