using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Apexline.TestSupport;

/// <summary>
/// The one thread that owns the test process's window and its GL context. Test threads come and go
/// (the test runner uses pooled threads), but a GL context is current on one thread only, and the
/// window stays open from the first picture test to the end of the process.
/// </summary>
public static class WindowThread
{
    static readonly BlockingCollection<Action> Work = new();
    static readonly Thread Owner = Start();

    static Thread Start()
    {
        var t = new Thread(() =>
        {
            foreach (var a in Work.GetConsumingEnumerable()) a();
        })
        { IsBackground = true, Name = "Window" };
        t.Start();
        return t;
    }

    public static bool IsCurrent => Thread.CurrentThread == Owner;

    /// <summary>Runs work on the window thread and waits for it; its exceptions (and test skips) come back here.</summary>
    public static T Run<T>(Func<T> work)
    {
        if (IsCurrent) return work();
        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        error?.Throw();
        return result;
    }

    public static void Run(Action work) => Run<bool>(() => { work(); return true; });
}
