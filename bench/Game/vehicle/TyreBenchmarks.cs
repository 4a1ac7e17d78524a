using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Rovix;

namespace Apexline.Bench.Game.Vehicle;

/// <summary>Cost of one evaluation of each tyre model (the base model and the Magic Formula model).</summary>
public class TyreBenchmarks : IQuickFigures
{
    const int Inputs = 1024;
    readonly Tire tire = new();
    readonly Tire96 tire96 = new();
    readonly float[] loads = new float[Inputs], slips = new float[Inputs], angles = new float[Inputs], cambers = new float[Inputs];
    int next;

    public TyreBenchmarks()
    {
        // Spread over what wheels ask for in a race: loads around a car's weight, slips up to full lock.
        EngineRandom.InitState(1);
        for (int i = 0; i < Inputs; i++)
        {
            loads[i] = EngineRandom.Range(500f, 8000f);
            slips[i] = EngineRandom.Range(-1f, 1f);
            angles[i] = EngineRandom.Range(-1.4f, 1.4f);
            cambers[i] = EngineRandom.Range(-0.1f, 0.1f);
        }
    }

    /// <summary>One evaluation of each model.</summary>
    [Benchmark]
    public float EvaluateBoth()
    {
        int i = next++ & (Inputs - 1);
        tire.calculate(loads[i], slips[i], angles[i], cambers[i], 0f, 0.3f, 20f);
        tire96.calculate(loads[i], slips[i], angles[i], cambers[i], 0f, 0.3f, 20f);
        return tire.mLongitudinalForce + tire96.mLongitudinalForce + tire96.mLateralForce;
    }

    public IEnumerable<(string, double)> Measure()
    {
        int n = QuickRun.Rounds(2_000_000);
        float sink = 0f;
        for (int i = 0; i < n / 10; i++) sink += EvaluateBoth();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) sink += EvaluateBoth();
        sw.Stop();
        if (float.IsNaN(sink)) throw new InvalidOperationException("a tyre model gave NaN");
        yield return ("tyre_eval_ns", sw.Elapsed.TotalNanoseconds / n);
    }
}
