using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// The clock of every stored date (UTC ticks, never local time) and the frame gates that let per-frame
/// code do its heavier work only every 5th, 10th or 20th frame. The gates are not staggered: on a
/// multiple of 20 all three are open.
/// </summary>
public static class GameTimer
{
    /// <summary>Now in UTC ticks (100 ns since 0001-01-01).</summary>
    public static long Now => SystemClock.UtcTicks;

    public static bool ShortUpdateInterfal => Engine.Time.FrameCount % 5 == 0;

    public static bool MediumUpdateInterfal => Engine.Time.FrameCount % 10 == 0;

    public static bool LongUpdateInterval => Engine.Time.FrameCount % 20 == 0;
}
