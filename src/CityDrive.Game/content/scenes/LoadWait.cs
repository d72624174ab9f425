namespace CityDrive.Game.content.scenes;

/// <summary>
/// A scene build's wait for work it started on a worker: a step a little while long until the work is
/// done, so that the loading screen still moves in a load spread over frames and a load run in one go
/// does not spin.
/// </summary>
internal static class LoadWait
{
    private const int StepMilliseconds = 15;

    /// <summary>Steps until <paramref name="work"/> has ended (done, failed or cancelled alike); none when there is no such work.</summary>
    public static IEnumerable<int> Until(Task? work)
    {
        if (work == null) yield break;
        // The wait handle does not throw what the work threw: a clip whose making failed makes it again when first played.
        while (!((IAsyncResult)work).AsyncWaitHandle.WaitOne(StepMilliseconds)) yield return 0;
    }
}
