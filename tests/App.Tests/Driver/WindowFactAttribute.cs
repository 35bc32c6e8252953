using PemiLumo.Engine;

namespace PemiLumo.Tests.Driver;

/// <summary>A test that needs a display for the window backend; skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.Problem() is { } problem) Skip = problem;
    }
}
