using Quillon.Engine.Core;
using Raylib_cs;

namespace Quillon.Engine.Drawing;

/// <summary>The system clipboard through the window; needs an open window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
