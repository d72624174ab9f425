/*
 * Makes incoming Submit calls on room grains wait on a shared completion source, which Close
 * replaces with a pending one and Open completes; other grain calls pass straight through.
 */
using CityDrive.RoomServer.Grains;

namespace CityDrive.RoomServer.Tests;

/// <summary>Holds every room's ordered batches while closed, as a room stuck in a long turn would.</summary>
public sealed class SubmitGate : IIncomingGrainCallFilter
{
    /// <summary>
    /// Starts completed, so nothing waits before the first Close; volatile lets calls on other
    /// threads see the replacement.
    /// </summary>
    private volatile TaskCompletionSource open = Opened();

    /// <summary>
    /// Asynchronous continuations keep the held calls from resuming inside Open, on its caller's
    /// thread.
    /// </summary>
    public void Close() => open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Open() => open.TrySetResult();

    public async Task Invoke(IIncomingGrainCallContext context)
    {
        if (context.InterfaceMethod?.DeclaringType == typeof(IRoomGrain) && context.InterfaceMethod.Name == nameof(IRoomGrain.Submit))
            await open.Task;
        await context.Invoke();
    }

    private static TaskCompletionSource Opened()
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        source.SetResult();
        return source;
    }
}
