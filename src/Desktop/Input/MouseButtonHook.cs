using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TofuRun.Desktop.Input;

/// <summary>
/// Puts a <see cref="ClickQueue"/> in the way of the window's mouse-button events. Raylib only keeps the
/// buttons' state from one frame to the next, so a press and release between two frames is lost, and it
/// offers no event of its own. Its GLFW underneath reports every event to one callback: this takes that
/// place, notes the left button's events and hands every event on to raylib's own callback. GLFW is
/// built into raylib's library without exports, so its two functions are found in the library's full
/// symbol table, and used only when that table agrees with the library as loaded.
/// </summary>
public static unsafe class MouseButtonHook
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string CurrentContext = "glfwGetCurrentContext";
    private const string RaylibCallback = "MouseButtonCallback";

    // Two exported functions whose addresses, set against the symbol table, give where the library sits.
    private static readonly string[] Landmarks = { "InitWindow", "PollInputEvents" };

    private static ClickQueue? s_queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylib;

    /// <summary>Hooks the open window's button events into <paramref name="queue"/>; null when done, else why not.</summary>
    public static string? Install(ClickQueue queue)
    {
        if (!OperatingSystem.IsLinux())
            return "the events are reached this way on Linux only";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
            return "raylib's library was not found";
        var exported = new nint[Landmarks.Length];
        for (int i = 0; i < Landmarks.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(library, Landmarks[i], out exported[i]))
                return $"raylib's library has no {Landmarks[i]}";
        }
        var path = MappedFile(exported[0]);
        if (path == null)
            return "raylib's library file was not found among the loaded ones";
        var symbols = ElfSymbols.Read(path, [.. Landmarks, SetCallback, CurrentContext, RaylibCallback]);
        if (symbols == null || symbols.Count < Landmarks.Length + 3)
            return $"{Path.GetFileName(path)} lists no GLFW functions";
        long bias = exported[0] - (long)symbols[Landmarks[0]];
        for (int i = 1; i < Landmarks.Length; i++)
        {
            if (exported[i] - (long)symbols[Landmarks[i]] != bias)
                return $"{Path.GetFileName(path)} on disk is not the library loaded";
        }
        var current = (delegate* unmanaged[Cdecl]<nint>)(nint)(bias + (long)symbols[CurrentContext]);
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(nint)(bias + (long)symbols[SetCallback]);
        nint window = current();
        if (window == 0)
            return "no window is open";
        s_queue = queue;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
        nint before = set(window, (nint)ours);
        if (before != (nint)(bias + (long)symbols[RaylibCallback]))
        {
            // Not raylib's callback that was there: put it back and leave the events alone.
            set(window, before);
            s_queue = null;
            return "the window's button callback is not raylib's";
        }
        s_raylib = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)before;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 a press, 0 a release.
        if (button == 0 && (action == 0 || action == 1))
            s_queue?.Add(action == 1);
        var raylib = s_raylib;
        if (raylib != null)
            raylib(window, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        try
        {
            ulong at = (ulong)address;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                int dash = line.IndexOf('-');
                int space = line.IndexOf(' ');
                if (dash <= 0 || space <= dash)
                    continue;
                if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)
                    || at < start || at >= end)
                    continue;
                int slash = line.IndexOf('/');
                return slash < 0 ? null : line[slash..].Trim();
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
