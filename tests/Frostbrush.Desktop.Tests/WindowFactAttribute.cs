namespace Frostbrush.Desktop.Tests;

/// <summary>A test that opens a real game window; skipped where there is no X display to open it on.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "No display: window tests need X (run them under xvfb-run)";

    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = NoDisplay;
        }
    }
}
