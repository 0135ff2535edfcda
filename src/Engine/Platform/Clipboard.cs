namespace Zephrane.Engine;

/// <summary>The system clipboard's text; window hosts provide the real one.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>Process-local clipboard for headless runs and tests.</summary>
public sealed class InMemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}
