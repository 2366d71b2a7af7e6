/*
 * Checks that the ELF symbol reader finds the requested names in the shipped Linux library, and
 * that it answers null for a file of another kind instead of throwing.
 */
namespace Partsy.Engine.Raylib.Tests;

public class MouseButtonEventsTests
{
    [Fact]
    public void The_shipped_window_library_names_what_the_chained_mouse_callback_needs()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);

        var symbols = MouseButtonEvents.ElfSymbols.Read(lib, "platform", "glfwSetMouseButtonCallback", "MouseButtonCallback");

        Assert.NotNull(symbols);
        Assert.Equal(3, symbols.Count);
        // The symbol must be exactly one pointer wide, 8 bytes in a 64-bit process.
        Assert.Equal((ulong)IntPtr.Size, symbols["platform"].Size);
    }

    [Fact]
    public void A_file_that_is_no_elf_library_gives_no_symbols()
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, "not a library at all");
        try
        {
            // Null means the file could not be read as a library, which callers can tell from a
            // result.
            Assert.Null(MouseButtonEvents.ElfSymbols.Read(file, "platform"));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
