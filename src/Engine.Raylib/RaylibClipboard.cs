using Raylib_cs;

namespace Zephrane.Engine.Raylib;

/// <summary>The system clipboard through the window; before the window is open (or after it closed) it keeps the text in memory.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly InMemoryClipboard _fallback = new();

    public string GetText() => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty : _fallback.GetText();

    public void SetText(string text)
    {
        text ??= string.Empty;
        _fallback.SetText(text);
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetClipboardText(text);
    }
}
