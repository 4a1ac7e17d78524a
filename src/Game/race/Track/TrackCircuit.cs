namespace Apexline.Game.Race;

/// <summary>A closed circuit: two checkpoints, the finish at progress 0, 30 grid slots.</summary>
public class TrackCircuit : TrackBase;
