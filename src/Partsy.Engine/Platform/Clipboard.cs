using Partsy.Engine.Diagnostics;

namespace Partsy.Engine.Platform;

/// <summary>Copying text for the user; the desktop host installs the window's clipboard, other runs a recording one.</summary>
public static class Clipboard
{
    public static IClipboard Backend { get; set; } = new RecordingClipboard();

    /// <summary>Puts the text on the clipboard; false (logged) when it is null or the clipboard refuses it.</summary>
    public static bool SetText(string? text)
    {
        if (text is null)
        {
            Debug.LogWarning("clipboard: nothing to copy");
            return false;
        }
        try
        {
            return Backend.SetText(text);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "clipboard");
            return false;
        }
    }

    public static string GetText()
    {
        try
        {
            return Backend.GetText();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "clipboard");
            return "";
        }
    }
}
