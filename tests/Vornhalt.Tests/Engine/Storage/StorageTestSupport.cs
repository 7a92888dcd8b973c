using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Storage;

/// <summary>A fresh folder under the system temp folder, removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vornhalt-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}

/// <summary>
/// Collects the log lines that contain <paramref name="marker"/> (a test's own temp folder or address), so tests
/// running in parallel do not see each other's lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly string marker;
    private readonly List<(Log.Level Level, string Text)> lines = new();

    public LogCapture(string marker)
    {
        this.marker = marker;
        Log.LineWritten += OnLine;
    }

    public IReadOnlyList<(Log.Level Level, string Text)> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    private void OnLine(Log.Level level, string text)
    {
        if (!text.Contains(marker, StringComparison.Ordinal)) return;
        lock (lines) lines.Add((level, text));
    }

    public void Dispose() => Log.LineWritten -= OnLine;
}
