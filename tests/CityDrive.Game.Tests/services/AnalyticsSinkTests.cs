/*
 * Sends two events through Analytics and LocalAnalyticsSink and reads back the file the platform's
 * analytics service wrote. An event built without parameters must leave the "parameters" key out
 * of its line.
 */
using CityDrive.Game.services;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.services;

public sealed class AnalyticsSinkTests : ServicesTest
{
    [Fact]
    public void The_games_events_reach_the_analytics_file_through_the_local_sink()
    {
        Analytics.Sink = new LocalAnalyticsSink();
        try
        {
            Analytics.CustomEvent("enter_settings", new AnalyticsParameterBuilder().Add("scene", "city").Build());
            Analytics.CustomEvent("player_drowned", new AnalyticsParameterBuilder().Build());
            // Flushed before reading, so that both lines are in the file by then.
            PlatformServices.Analytics.Flush();

            var lines = File.ReadAllLines(Path.Combine(Folder, AnalyticsService.FileName));
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("\"event\":\"enter_settings\",\"parameters\":{\"scene\":\"city\"}}", lines[0]);
            Assert.EndsWith("\"event\":\"player_drowned\"}", lines[1]);
        }
        finally
        {
            Analytics.Sink = null!;
        }
    }
}
