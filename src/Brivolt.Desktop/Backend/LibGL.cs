using System.Runtime.InteropServices;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// The calls into the system's GL library that the window's helpers make beside the window library: the display
/// check's context test, the context lent to a worker that draws ahead, the window's own X connection for the button
/// hook, and the one-channel font atlases' swizzle. The GL calls act on the calling thread's current context.
/// </summary>
internal static unsafe partial class LibGL
{
    /// <summary>The library's file.</summary>
    public const string Library = "libGL.so.1";

    [LibraryImport(Library)]
    public static partial int glXQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(Library)]
    public static partial int glXQueryVersion(nint display, out int major, out int minor);

    [LibraryImport(Library)]
    public static partial nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);

    [LibraryImport(Library)]
    public static partial nint glXGetProcAddressARB(ReadOnlySpan<byte> name);

    [LibraryImport(Library)]
    public static partial void glXDestroyContext(nint display, nint context);

    [LibraryImport(Library)]
    public static partial nint glXGetCurrentContext();

    [LibraryImport(Library)]
    public static partial nint glXGetCurrentDisplay();

    [LibraryImport(Library)]
    public static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Library)]
    public static partial int glXMakeCurrent(nint display, nuint drawable, nint context);

    [LibraryImport(Library)]
    public static partial void glFinish();

    [LibraryImport(Library)]
    public static partial void glBindTexture(int target, uint texture);

    [LibraryImport(Library)]
    public static partial void glTexParameteri(int target, int name, int value);
}
