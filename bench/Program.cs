using System.Reflection;
using BenchmarkDotNet.Running;

namespace Apexline.Bench;

/// <summary>
/// A set of figures measured quickly (the whole --quick run stays within a minute). Every class
/// implementing it is found and run by "--quick", in name order, each figure printed as name=value.
/// Its loops take their lengths from <see cref="QuickRun"/>, so "--quick --check" runs it briefly.
/// </summary>
public interface IQuickFigures
{
    IEnumerable<(string Name, double Value)> Measure();
}

public static class Program
{
    public static int Main(string[] args)
    {
        // The content cache of this run, never the player's (also for the runner's child processes, through the environment).
        TestSupport.RunCacheFolder.Use();
        if (args.Contains("--fuzz-save")) return Game.Core.SaveFuzzRun.Run(args);
        if (args.Contains("--fuzz-livery")) return Game.Garage.LiveryFuzzRun.Run(args);
        if (args.Contains("--quick"))
        {
            Log.WriteToConsole = false;
            QuickRun.Check = args.Contains("--check");
            var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
            var kinds = typeof(Program).Assembly.GetTypes()
                .Where(t => typeof(IQuickFigures).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
                .Where(t => only == null || t.Name.Contains(only, StringComparison.OrdinalIgnoreCase))
                .OrderBy(t => t.Name, StringComparer.Ordinal);
            foreach (var t in kinds)
            {
                var figures = (IQuickFigures)Activator.CreateInstance(t)!;
                try
                {
                    foreach (var (name, value) in figures.Measure())
                        Console.WriteLine(name + "=" + value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
                }
                catch (Exception e)
                {
                    Console.Error.WriteLine(t.Name + " failed: " + e.Message);
                    return 1;
                }
            }
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
