using System.Runtime.InteropServices;

namespace Framebeat.Engine.MonoGame;

/// <summary>
/// Turns SIGTERM, SIGINT (Ctrl+C) and SIGHUP into a request to close the window, so that the run ends through
/// the same shutdown as closing it: the scenes are destroyed and a pending save is written. The signal arrives
/// on a thread of its own; <paramref name="requestShutdown"/> must only note the request for the game thread.
/// A second signal while the first is still being handled ends the process at once, as without this hook.
/// </summary>
public sealed class ShutdownSignals(Action requestShutdown) : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;

    /// <summary>The signals that close the window.</summary>
    public static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    /// <summary>Number of shutdown signals received.</summary>
    public int Received => Volatile.Read(ref received);

    /// <summary>Starts listening; on a platform without one of the signals that one is skipped.</summary>
    public ShutdownSignals Register()
    {
        foreach (var signal in Signals)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Debug.LogWarning($"exit: {signal} cannot be caught here ({e.Message}); it ends the game without its shutdown.");
            }
        }
        return this;
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            // Asked twice: the shutdown is stuck or the sender is impatient. Let the signal do what it does by default.
            Debug.LogWarning($"exit: {context.Signal} received again; ending at once.");
            return;
        }
        context.Cancel = true;
        Debug.Log($"exit: {context.Signal} received; closing the game as its window closes.");
        requestShutdown();
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }
}
