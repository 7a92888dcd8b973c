using Vornhalt.Engine;

namespace Vornhalt.Tests;

/// <summary>
/// Collects log lines written on this test's thread while alive. Other tests log in parallel,
/// so lines from other threads are left out and reads take a snapshot.
/// </summary>
public sealed class ThreadLog : IDisposable
{
    private readonly List<(Log.Level level, string line)> lines = new();
    private readonly int thread = Environment.CurrentManagedThreadId;

    public ThreadLog() => Log.LineWritten += Listen;

    private void Listen(Log.Level level, string line)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (lines) lines.Add((level, line));
    }

    public IReadOnlyList<string> Lines { get { lock (lines) return lines.Select(l => l.line).ToList(); } }
    public IReadOnlyList<string> Errors => Of(Log.Level.Error);
    public IReadOnlyList<string> Warnings => Of(Log.Level.Warning);

    private List<string> Of(Log.Level level) { lock (lines) return lines.Where(l => l.level == level).Select(l => l.line).ToList(); }

    public void Dispose() => Log.LineWritten -= Listen;
}
