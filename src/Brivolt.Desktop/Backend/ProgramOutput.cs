using System.Runtime.InteropServices;
using System.Text;

namespace Brivolt.Desktop.Backend;

/// <summary>
/// Runs a short helper program and reads what it writes, through the C library's <c>posix_spawnp</c> and a plain
/// pipe. The runtime's own process class would do the same, but its redirected output brings in the pipe and socket
/// assemblies and the thread pool's socket engine (about 1.5 MiB, at the busiest moment of the start) for the one
/// question the game asks a helper program: which file a font is in.
/// </summary>
internal static unsafe partial class ProgramOutput
{
    private const int CloseOnExec = 0x80000; // O_CLOEXEC
    private const int WriteOnly = 1; // O_WRONLY
    private const int Interrupted = 4; // EINTR
    private const int FileActionsBytes = 256; // posix_spawn_file_actions_t is 80 bytes on glibc; room to spare

    /// <summary>
    /// Runs <paramref name="program"/> (looked up on PATH) with <paramref name="arguments"/> given to it as they
    /// stand, never through a shell, with its standard error thrown away; waits for it and returns its standard
    /// output as UTF-8 text. Null when it cannot be started or does not exit with 0. Not on Linux, always null.
    /// </summary>
    public static string? Run(string program, params string[] arguments)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var ends = stackalloc int[2];
        if (Pipe2(ends, CloseOnExec) != 0)
            return null;
        int pid;
        try
        {
            pid = Spawn(program, arguments, writeEnd: ends[1]);
        }
        finally
        {
            // Ours closes at once, so the reading below ends when the child's copy closes.
            _ = Close(ends[1]);
        }
        if (pid <= 0)
        {
            _ = Close(ends[0]);
            return null;
        }
        var output = new List<byte>();
        var buffer = stackalloc byte[4096];
        while (true)
        {
            var got = Read(ends[0], buffer, 4096);
            if (got > 0)
                output.AddRange(new ReadOnlySpan<byte>(buffer, (int)got));
            else if (got == 0 || Marshal.GetLastPInvokeError() != Interrupted)
                break;
        }
        _ = Close(ends[0]);
        int status;
        while (WaitPid(pid, &status, 0) < 0)
        {
            if (Marshal.GetLastPInvokeError() != Interrupted)
                return null;
        }
        // 0 is "exited normally with status 0"; a signal or any other exit status is a failure.
        return status == 0 ? Encoding.UTF8.GetString([.. output]) : null;
    }

    /// <summary>Starts the child with its output on <paramref name="writeEnd"/>; its process id, or 0.</summary>
    private static int Spawn(string program, string[] arguments, int writeEnd)
    {
        var actions = stackalloc byte[FileActionsBytes];
        if (FileActionsInit(actions) != 0)
            return 0;
        var strings = new List<nint>();
        try
        {
            // In the child only: its output becomes the pipe's writing end (dup2 clears close-on-exec there),
            // its errors go nowhere. Both of our ends stay close-on-exec, so no other child inherits them.
            if (AddDup2(actions, writeEnd, 1) != 0 || AddOpen(actions, 2, "/dev/null", WriteOnly, 0) != 0)
                return 0;
            var argv = stackalloc nint[arguments.Length + 2];
            argv[0] = Utf8(program, strings);
            for (var i = 0; i < arguments.Length; i++)
                argv[i + 1] = Utf8(arguments[i], strings);
            argv[arguments.Length + 1] = 0;
            var environment = OwnEnvironment();
            if (environment is null)
                return 0;
            int pid;
            return SpawnP(&pid, program, actions, null, argv, environment) == 0 ? pid : 0;
        }
        finally
        {
            _ = FileActionsDestroy(actions);
            foreach (var s in strings)
                Marshal.FreeCoTaskMem(s);
        }
    }

    /// <summary>The process's own environment as the C library holds it (what a shell's child would get).</summary>
    private static nint* OwnEnvironment()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "environ", out var environ))
            return null;
        return *(nint**)environ;
    }

    private static nint Utf8(string text, List<nint> strings)
    {
        var s = Marshal.StringToCoTaskMemUTF8(text);
        strings.Add(s);
        return s;
    }

    [LibraryImport("libc", EntryPoint = "pipe2", SetLastError = true)]
    private static partial int Pipe2(int* ends, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "waitpid", SetLastError = true)]
    private static partial int WaitPid(int pid, int* status, int options);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_init")]
    private static partial int FileActionsInit(byte* actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_destroy")]
    private static partial int FileActionsDestroy(byte* actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_adddup2")]
    private static partial int AddDup2(byte* actions, int fd, int newFd);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_addopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int AddOpen(byte* actions, int fd, string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "posix_spawnp", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SpawnP(int* pid, string file, byte* actions, void* attributes, nint* argv, nint* envp);
}
