using System.Runtime.InteropServices;

namespace NovaPatrol.Game;

/// <summary>
/// SIGINT and SIGTERM ask the run to end at the end of the frame, the way closing the window does:
/// the recording is closed whole, the report written and the preferences kept, and the process exits
/// 130 or 143. A second signal while the run is ending ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    const int SigInt = 2, SigTerm = 15;
    const nint DefaultAction = 0;

    [DllImport("libc", EntryPoint = "signal")]
    static extern nint SetDisposition(int number, nint handler);

    readonly PosixSignalRegistration[] registrations;
    volatile int signal;

    StopSignals()
    {
        // A run started from a background job, nohup or a CI shell inherits SIGINT ignored, and the
        // runtime leaves an ignored SIGINT alone, so the handler below would never hear it. The
        // signals this run promises to answer get their default handling back before it listens.
        if (!OperatingSystem.IsWindows())
        {
            SetDisposition(SigInt, DefaultAction);
            SetDisposition(SigTerm, DefaultAction);
        }
        registrations = OperatingSystem.IsWindows()
            ? [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)]
            : [PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle)];
    }

    /// <summary>Starts listening; dispose to give the signals back their usual meaning.</summary>
    public static StopSignals Listen() => new();

    /// <summary>A stand-in that no signal reaches, for runs inside a test.</summary>
    public static StopSignals None { get; } = new(none: true);

    StopSignals(bool none) => registrations = [];

    /// <summary>True once a signal asked the run to end.</summary>
    public bool Requested => signal != 0;

    /// <summary>The conventional code for the signal that ended the run: 128 + its number.</summary>
    public int ExitCode => signal == 0 ? ExitCodes.Done : 128 + signal;

    public string Name => signal == SigInt ? "SIGINT" : "SIGTERM";

    /// <summary>Asks the run to end as a signal would (tests, and a host that lost its display).</summary>
    public void Request(PosixSignal which) => signal = which == PosixSignal.SIGINT ? SigInt : SigTerm;

    void Handle(PosixSignalContext context)
    {
        if (signal != 0) return;   // not cancelled: the second signal ends the process
        context.Cancel = true;
        Request(context.Signal);
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
