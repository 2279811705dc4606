using Quillon.Engine.Drawing;

namespace Quillon.Desktop.Tests;

/// <summary>A test that needs a display; reported as skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.IsDisplayAvailable())
        {
            Skip = "no display (run the tests under xvfb-run to include the drawing tests)";
        }
    }
}
