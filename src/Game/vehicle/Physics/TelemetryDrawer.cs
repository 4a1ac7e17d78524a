namespace Rovix;

/// <summary>Common base of the vehicle's parts (engine, gearbox, axles, wheels, aerodynamics); it adds nothing.</summary>
public abstract class TelemetryDrawer
{
}
