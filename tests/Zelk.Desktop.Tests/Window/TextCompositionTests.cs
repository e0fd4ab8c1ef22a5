/*
 * Checks that GameWindow.SkipTextComposition points XCOMPOSEFILE at /dev/null when it is unset and
 * leaves a value already there alone. The variable belongs to the whole process, so the test saves
 * it first and puts it back in the end.
 */
using System.Runtime.InteropServices;
using Zelk.Desktop.Window;

namespace Zelk.Desktop.Tests.Window;

public class TextCompositionTests
{
    [Fact]
    public void The_window_composes_no_text_unless_the_player_names_a_compose_file()
    {
        string? before = Marshal.PtrToStringUTF8(getenv("XCOMPOSEFILE"));
        try
        {
            Assert.Equal(0, unsetenv("XCOMPOSEFILE"));
            GameWindow.SkipTextComposition();
            Assert.Equal("/dev/null", Marshal.PtrToStringUTF8(getenv("XCOMPOSEFILE")));

            Assert.Equal(0, setenv("XCOMPOSEFILE", "/home/player/.XCompose", 1));
            GameWindow.SkipTextComposition();
            Assert.Equal("/home/player/.XCompose", Marshal.PtrToStringUTF8(getenv("XCOMPOSEFILE")));
        }
        finally
        {
            _ = before is null ? unsetenv("XCOMPOSEFILE") : setenv("XCOMPOSEFILE", before, 1);
        }
    }

    /// <summary>
    /// These go straight to libc because .NET on Unix keeps its own copy of the environment, and
    /// changes made through Environment do not reach native code.
    /// </summary>
    [DllImport("libc")]
    private static extern IntPtr getenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
