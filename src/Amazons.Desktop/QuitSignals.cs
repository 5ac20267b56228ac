using System.Runtime.InteropServices;

namespace Amazons.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing the window does: the frame loop sees the
/// signal and the match is saved on the frame thread before the process exits. A second signal while
/// that is under way is not held back, so a stuck game can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _received;

    /// <summary>The number of the first signal received (2 SIGINT, 15 SIGTERM, 1 SIGHUP), or 0.</summary>
    public int Received => _received;

    public QuitSignals()
    {
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (_received != 0)
                        return;
                    _received = number;
                    context.Cancel = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
    }
}
