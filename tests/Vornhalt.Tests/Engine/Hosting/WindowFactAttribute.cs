namespace Vornhalt.Tests.Engine.Hosting;

/// <summary>A test that opens a real window: skipped when there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY unset); run under xvfb-run to include window tests.";
    }

    /// <summary>The test sends real X input events; skipped where the XTest library is missing.</summary>
    public bool NeedsXTest
    {
        get => needsXTest;
        set
        {
            needsXTest = value;
            if (value && Skip == null && !XTest.Available) Skip = "libXtst.so.6 (package libxtst6) is not installed.";
        }
    }
    private bool needsXTest;
}


/// <summary>A table of cases that open a real window: skipped when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY unset); run under xvfb-run to include window tests.";
    }
}
