using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TofuRun.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own complaints off standard error. Opening the default device on a machine
/// without a sound card makes ALSA print some thirty-five lines of its configuration search there; the
/// game says what matters in one warning of its own. ALSA's error handler is replaced for the whole
/// process, remembering the first complaint for that warning. Where there is no ALSA, nothing happens.
/// </summary>
public static unsafe class AlsaMessages
{
    private static int s_count;
    private static string? s_first;
    private static bool s_installed;

    /// <summary>Complaints ALSA made since <see cref="Quiet"/>.</summary>
    public static int Count => Volatile.Read(ref s_count);

    /// <summary>What ALSA complained of first, such as "cannot find card"; null before it did.</summary>
    public static string? First => Volatile.Read(ref s_first);

    /// <summary>Installs the quiet handler; false where there is no ALSA library to quiet.</summary>
    public static bool Quiet()
    {
        if (s_installed)
            return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return false;
        // The library stays loaded for the process: the handler must outlive every ALSA call.
        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler = &OnMessage;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)handler);
        s_installed = true;
        return true;
    }

    /// <summary>
    /// The complaint's own words up to its first blank to fill in (the values themselves cannot be read
    /// here), else the failing function and its error.
    /// </summary>
    public static string Describe(string? function, int err, string? format)
    {
        var text = format ?? "";
        int blank = text.IndexOf('%');
        if (blank >= 0)
            text = text[..blank];
        text = text.Trim().TrimEnd('\'', '"', ':', '(', '=').Trim();
        if (text.Length > 0)
            return text;
        var where = string.IsNullOrEmpty(function) ? "ALSA" : function;
        return err != 0 ? where + ": " + Marshal.GetPInvokeErrorMessage(-err) : where;
    }

    // ALSA's handler is (file, line, function, err, fmt, ...); the arguments after fmt go unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(nint file, int line, nint function, int err, nint fmt)
    {
        if (Interlocked.Increment(ref s_count) != 1)
            return;
        try
        {
            Volatile.Write(ref s_first, Describe(Marshal.PtrToStringUTF8(function), err, Marshal.PtrToStringUTF8(fmt)));
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; the warning goes without the detail.
        }
    }
}
