/*
 * Guards Raylib's clipboard calls so they run only while the window is open.
 */
using Partsy.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Partsy.Engine.Raylib;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        if (!RaylibWindow.IsOpen)
        {
            return false;
        }
        RL.SetClipboardText(text);
        // True means the text was handed to Raylib, which reports no result.
        return true;
    }

    /// <summary>
    /// A closed window and a null from Raylib both give "".
    /// </summary>
    public string GetText() => RaylibWindow.IsOpen ? RL.GetClipboardText_() ?? "" : "";
}
