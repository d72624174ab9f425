using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>A scene build's wait for its workers: it lasts while the work runs, ends however the work ended, and never throws the work's fault.</summary>
public sealed class LoadWaitTests
{
    [Fact]
    public void The_wait_keeps_stepping_while_the_work_runs_and_ends_once_it_is_done()
    {
        TestEngine.Reset();
        var work = new TaskCompletionSource();
        using var steps = LoadWait.Until(work.Task).GetEnumerator();
        Assert.True(steps.MoveNext());
        Assert.True(steps.MoveNext());
        work.SetResult();
        Assert.False(steps.MoveNext());
    }

    public static TheoryData<string> Endings() => new() { "none", "done", "failed", "cancelled" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Work_that_has_ended_or_none_at_all_is_not_waited_for_and_its_fault_is_not_thrown(string ending)
    {
        TestEngine.Reset();
        Task? work = ending switch
        {
            "none" => null,
            "done" => Task.CompletedTask,
            "failed" => Task.FromException(new InvalidOperationException("the making failed")),
            _ => Task.FromCanceled(new CancellationToken(canceled: true)),
        };
        Assert.Empty(LoadWait.Until(work));
    }
}
