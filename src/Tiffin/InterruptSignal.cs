using System.Runtime.InteropServices;

namespace Tiffin;

/// <summary>
/// Remembers that the process was asked to stop (SIGINT, SIGTERM) instead of letting the runtime
/// end it on the spot; the game loop sees <see cref="Code"/> between frames, ends the run and
/// writes its report, and the program exits with the shell's usual 128 + signal number.
/// </summary>
public sealed class InterruptSignal
{
    private volatile int _code;

    /// <summary>0 while running; the exit code to end with once a stop was asked for.</summary>
    public int Code => _code;

    public void Catch(PosixSignalContext context)
    {
        context.Cancel = true;
        _code = context.Signal switch
        {
            PosixSignal.SIGINT => 130,
            PosixSignal.SIGTERM => 143,
            _ => 1,
        };
    }
}
