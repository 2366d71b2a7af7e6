namespace Partsy.Engine.Platform;

/// <summary>The system clipboard, text only.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when it could not.</summary>
    bool SetText(string text);

    /// <summary>The text on the clipboard; empty when there is none.</summary>
    string GetText();
}
