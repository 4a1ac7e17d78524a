namespace Apexline.Game.Race;

/// <summary>An empty component of the race display, with no fields and no behaviour.</summary>
public class UIVehicleTelemetry : Component;
