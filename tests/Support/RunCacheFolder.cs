using System.Runtime.CompilerServices;
using Apexline.Content;

namespace Apexline.TestSupport;

/// <summary>
/// Keeps the tests' and benchmarks' content cache out of the user's cache folder: one folder per
/// run under the system's temporary folder, shared by every test of the run so the content is
/// built once. Set when this assembly loads (and by the test assembly's fixture, before its first
/// test). A process started by the run inherits the folder through the environment and uses the
/// same one; a run of its own (another checkout, a second suite at the same time) gets its own
/// name from its process id and a random part. The process that made the folder deletes it when it exits.
/// </summary>
public sealed class RunCacheFolder
{
    /// <summary>Set by the process that made the run's folder, read by the processes it starts.</summary>
    public const string RunVariable = "APEXLINE_TEST_CACHE_DIR";

    static readonly object Gate = new();
    static string? folder;

    /// <summary>The xunit fixture form: constructing it makes sure the folder is set.</summary>
    public RunCacheFolder() => Use();

    /// <summary>The run's cache folder, made and set as the content cache on first use. Any thread.</summary>
    public static string Use()
    {
        lock (Gate)
        {
            if (folder != null) return folder;
            string? inherited = Environment.GetEnvironmentVariable(RunVariable);
            if (!string.IsNullOrEmpty(inherited)) folder = inherited;
            else
            {
                folder = Path.Combine(Path.GetTempPath(), "apexline-test-cache-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
                Environment.SetEnvironmentVariable(RunVariable, folder);
                string made = folder;
                AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                {
                    try { Directory.Delete(made, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                };
            }
            Directory.CreateDirectory(folder);
            Environment.SetEnvironmentVariable(ContentLibrary.CacheFolderVariable, folder);
            return folder;
        }
    }

#pragma warning disable CA2255 // the point is to run before any test or benchmark looks for the cache
    [ModuleInitializer]
    internal static void OnLoad() => Use();
#pragma warning restore CA2255
}
