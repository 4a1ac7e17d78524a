using System.Diagnostics;

namespace Apexline.Tests.Bench;

/// <summary>
/// Runs every quick figure class of the benchmarks for a few rounds ("--quick --check"), in a process
/// of its own as the benchmarks run, so a benchmark that no longer runs fails the suite. The figures
/// themselves are not looked at: their goals live in bench/.
/// </summary>
public class QuickFiguresTests
{
    [Fact]
    public async Task EveryQuickFigureClassRuns()
    {
        // The benchmarks are built beside the tests, in the same configuration (see Tests.csproj).
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = output.Parent!.Name, framework = output.Name;
        string bench = Path.Combine(Display.RepoRoot, "bench", "bin", configuration, framework, "Apexline.Bench.dll");
        Assert.True(File.Exists(bench), "the benchmarks are not built: " + bench);

        string data = Path.Combine(Path.GetTempPath(), "apexline-bench-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                WorkingDirectory = Path.GetDirectoryName(bench)!,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { bench, "--quick", "--check" }) psi.ArgumentList.Add(a);
            psi.Environment[Application.DataFolderVariable] = data; // saves and preferences stay out of the player's folder
            using var run = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the benchmarks");
            var ct = TestContext.Current.CancellationToken;
            var stdout = run.StandardOutput.ReadToEndAsync(ct);
            var stderr = run.StandardError.ReadToEndAsync(ct);
            try
            {
                await run.WaitForExitAsync(ct).WaitAsync(TimeSpan.FromMinutes(3), ct);
            }
            catch (TimeoutException)
            {
                run.Kill(entireProcessTree: true);
                throw;
            }
            string figures = await stdout, errors = await stderr;
            Assert.True(run.ExitCode == 0, "the quick figures failed (exit " + run.ExitCode + "):\n" + errors + "\n" + figures);
            Assert.Contains(figures.Split('\n'), line => line.Contains('=', StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
