using System.Runtime.InteropServices;
using Terminus.Platform.Core;

namespace Terminus.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) quit the game as a player quitting does: the signal only asks the host
/// to quit, the frame loop ends after its frame, and the quit moments run and the profile is saved as
/// usual. A second signal, while the game is still quitting, ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly object gate = new();
    private GameHost? host;
    private PosixSignal? received;

    private QuitSignals()
    {
    }

    /// <summary>The signal that asked to quit, if any.</summary>
    public PosixSignal? Received
    {
        get { lock (gate) return received; }
    }

    /// <summary>Starts listening; a signal that comes before <see cref="Attach"/> quits the host as soon as it is attached.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Without signals here, the system's default stays.
            }
        }
        return signals;
    }

    public void Attach(GameHost game)
    {
        lock (gate)
        {
            host = game;
            if (received is { } signal) Quit(game, signal);
        }
    }

    private void Handle(PosixSignalContext context)
    {
        lock (gate)
        {
            // The second one is not held back: a game stuck while quitting can still be ended.
            if (received != null) return;
            received = context.Signal;
            context.Cancel = true;
            if (host != null) Quit(host, context.Signal);
        }
    }

    private static void Quit(GameHost game, PosixSignal signal)
    {
        game.Log.Info($"{signal} received: quitting as a player does.");
        game.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
