/*
 * Helpers shared by the tween tests: a minimal component with a colour and a text, a log recorder,
 * and functions that make a scene object and compare floats.
 */
using System.Numerics;
using Vornhalt.Engine;

namespace Vornhalt.Tests.Engine.Tweening;

/// <summary>A coloured, texted component standing in for Image / Text / SpriteRenderer.</summary>
internal sealed class Swatch : Component, IHasColor, IHasText
{
    public Color Color { get; set; } = Color.white;
    public string Text { get; set; } = "";
}

/// <summary>Collects log lines written on this thread while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    public List<(Log.Level level, string text)> Lines { get; } = new();

    /// <summary>
    /// Subscribes to a static event, so a capture that is not disposed stays attached and goes on
    /// collecting.
    /// </summary>
    public LogCapture() => Log.LineWritten += OnLine;

    private void OnLine(Log.Level level, string text)
    {
        // The event also delivers lines logged on other threads, for instance by tests running in
        // parallel; those must not count here.
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (Lines) Lines.Add((level, text));
    }

    public int Errors => Lines.Count(l => l.level == Log.Level.Error);
    public bool Has(Log.Level level, string part) => Lines.Any(l => l.level == level && l.text.Contains(part, StringComparison.Ordinal));

    public void Dispose() => Log.LineWritten -= OnLine;
}

internal static class Kit
{
    public const float Frame = 1f / 60f;

    public static SceneObject Box(HeadlessHost host, string name = "Box", Vector3? at = null)
    {
        var o = new SceneObject(host.Scene, name);
        if (at is { } p) o.Transform.LocalPosition = p;
        return o;
    }

    /// <summary>
    /// The tolerance is inclusive, and a NaN fails because its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
