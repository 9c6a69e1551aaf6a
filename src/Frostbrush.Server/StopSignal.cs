using System.Runtime.InteropServices;

namespace Frostbrush.Server;

/// <summary>Ctrl+C or SIGTERM asks a running server to stop; both are caught so the server can shut down cleanly.</summary>
internal static class StopSignal
{
    /// <summary>Completes when the operator asks the process to stop.</summary>
    public static async Task WaitAsync()
    {
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            stop.TrySetResult();
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                stop.TrySetResult();
            });
            await stop.Task;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }
}
