namespace Apexline.Game.Vehicle;

/// <summary>The bindable driving actions; each name is its key in the save store.</summary>
public enum InputTexts
{
    None = 0,
    Steering = 1,
    Gas = 2,
    Brake = 3,
    HandBrake = 4,
    CamChange = 5,
    Rewind = 6,
    CarReset = 7,
    ShiftUp = 8,
    ShiftDown = 9,
}

/// <summary>What the rebinding screen waits for.</summary>
public enum InputState
{
    Normal = 0,
    ScanningButton = 1,
    ScanningAxis = 2,
    ScanningAxisOrButton = 3,
}
