/*
 * Starts a child process that saves into the test's own data folder, kills it after a short random
 * delay and loads what it left, fifty times over on the same folder. LoadAsNextStart checks each
 * leftover save and returns its counter, which may stay or rise between rounds but not fall. A
 * file left at the temporary path marks a kill that struck mid-save, and at least one round has to
 * leave one.
 */
using System.Diagnostics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.Tests.foundation;

/// <summary>A saving game killed at any moment leaves a save that loads, with no progress lost beyond the save under way.</summary>
public sealed class SaveCrashTests : SaveStoreTest
{
    private const int Kills = 50;
    private static readonly TimeSpan Budget = TimeSpan.FromMinutes(3);

    [Fact]
    public async Task A_child_killed_while_saving_fifty_times_in_a_row_always_leaves_a_loadable_save()
    {
        var cancel = TestContext.Current.CancellationToken;
        var child = Path.Combine(AppContext.BaseDirectory, "CityDrive.SaveChild.dll");
        Assert.True(File.Exists(child), "the save child is not built beside the tests: " + child);
        // The fixed seed gives the same delays in every test run, though where a kill lands still
        // depends on the machine's speed.
        var random = new RandomSource(20200101);
        var clock = Stopwatch.StartNew();
        var lastCounter = 0;
        var interrupted = 0;

        for (var run = 0; run < Kills; run++)
        {
            Assert.True(clock.Elapsed < Budget, $"the crash runs took longer than {Budget.TotalMinutes} minutes (run {run})");
            using (var process = StartChild(child))
            {
                string? started = null;
                using (var startWait = CancellationTokenSource.CreateLinkedTokenSource(cancel))
                {
                    // This limit ends just the wait for the first line. A timeout leaves started
                    // null, as does a child that closes its output without writing, so both reach
                    // the failure below with the child's error text.
                    startWait.CancelAfter(TimeSpan.FromSeconds(30));
                    try
                    {
                        started = await process.StandardOutput.ReadLineAsync(startWait.Token);
                    }
                    catch (OperationCanceledException)
                    {
                    }
                }
                if (started == null)
                {
                    process.Kill(entireProcessTree: true);
                    Assert.Fail($"run {run}: the child did not start saving: {await process.StandardError.ReadToEndAsync(cancel)}");
                }
                // Somewhere inside one of the next saves, or between two of them.
                await Task.Delay(random.Range(0, 40), cancel);
                process.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end; without this wait the child could
                // still hold or change the files inspected next.
                await process.WaitForExitAsync(cancel);
            }

            if (File.Exists(Preferences.Current.TemporaryPath)) interrupted++;
            var counter = LoadAsNextStart(run);
            // Equal counters pass, because a kill can land before the child has completed a new
            // save.
            Assert.True(counter >= lastCounter, $"run {run}: the save went back from {lastCounter} to {counter}");
            lastCounter = counter;
        }
        Assert.True(lastCounter >= Kills, $"only {lastCounter} saves landed in {Kills} runs");
        // The kills must land inside saves, not only between them, or the test shows nothing.
        Assert.True(interrupted > 0, "no kill landed while a save was being written");
    }

    // What the next start of the game finds: the preferences file and the save document both readable.
    private int LoadAsNextStart(int run)
    {
        Logged.Clear();
        Restart();
        var data = GameData.Load();
        Assert.Empty(Directory.GetFiles(Folder, "*.unreadable-*"));
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
        Assert.True(GameData.HasLocalSave, $"run {run}: no save document");
        var counter = data.FindInt("counter", -1);
        Assert.True(counter > 0, $"run {run}: the save document holds no progress");
        // A counter of 12 needs an int_299 of 311. The default of -1 cannot match, since the
        // counter is above zero here.
        Assert.Equal(counter + 299, data.FindInt("int_299", -1)); // one whole save, not a mix of two
        return counter;
    }

    private Process StartChild(string child)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(Folder);
        // The child inherits this process's environment, so the variable is removed to keep it
        // from competing with the folder passed as argument.
        start.Environment.Remove(DataFolder.EnvironmentVariable);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Takes the host named by the environment if that file exists, then this process if it is
    /// dotnet itself, and otherwise leaves the search path to find it.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
