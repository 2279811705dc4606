using Quillon.Engine.Drawing;

namespace Quillon.Engine.Tests.Drawing;

/// <summary>A test that needs the interface's font file on the system; reported as skipped where it is missing.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (!TextPictures.IsAvailable)
        {
            Skip = "the DejaVu font is not installed";
        }
    }
}
