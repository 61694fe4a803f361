using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TofuRun.Engine;

namespace TofuRun.Desktop.Running;

/// <summary>Sends raylib's own messages into the game's log instead of standard output.</summary>
public static unsafe class RaylibLog
{
    private static Log? s_log;

    public static void Attach(Log log)
    {
        s_log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Start-up chatter (display, OpenGL driver) is worth keeping; later only warnings and errors.</summary>
    public static void Verbose(bool verbose) => Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = s_log;
        if (log == null)
            return;
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var kind = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            log.Write(kind, "raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must not unwind into native code; a lost raylib line is the lesser harm.
        }
    }
}
