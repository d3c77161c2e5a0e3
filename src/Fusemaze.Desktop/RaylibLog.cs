/*
 * Install hands raylib a native pointer to OnMessage, once per process; raylib then calls it for
 * messages at Info and above, and it passes the formatted text to Log.Write.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fusemaze.Engine.Core;
using Raylib_cs;

namespace Fusemaze.Desktop;

/// <summary>raylib's own messages go to the game's log file rather than the terminal.</summary>
static unsafe class RaylibLog
{
    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// The attribute lets native code call this through the pointer; managed code cannot call it
    /// directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // text is a printf-style format and args its native argument list, so they are
            // combined here, during the call.
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            // Fatal is logged as Error, and unlisted levels as Info.
            var lvl = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Log.Write(lvl, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
