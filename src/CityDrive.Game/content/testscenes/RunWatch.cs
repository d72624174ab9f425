using CityDrive.Platform.Navigation;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>Watches a car's four wheels: any one off the road area for <see cref="RaceTrial.OffRoadTime"/> leaves the road.</summary>
public sealed class RunWatch
{
    private readonly NavigationMesh roads;
    private readonly VehicleWheel?[] wheels;
    private readonly float[] off = new float[4];

    public RunWatch(NavigationMesh roads, VehicleWheel?[] wheels)
    {
        this.roads = roads;
        this.wheels = wheels;
    }

    public bool LeftRoad { get; private set; }

    /// <summary>Where a wheel first left the road.</summary>
    public System.Numerics.Vector3 LeftAt { get; private set; }

    /// <summary>Longest time a wheel has been off the road in one go, s.</summary>
    public float LongestOff { get; private set; }

    public void Frame(float dt)
    {
        for (var k = 0; k < wheels.Length && k < off.Length; k++)
        {
            var w = wheels[k];
            if (w == null) continue;
            off[k] = RaceLine.OnRoad(roads, w.Transform.Position) ? 0f : off[k] + dt;
            if (off[k] > LongestOff) LongestOff = off[k];
            if (off[k] >= RaceTrial.OffRoadTime && !LeftRoad)
            {
                LeftRoad = true;
                LeftAt = w.Transform.Position;
            }
        }
    }

    public void Clear()
    {
        LeftRoad = false;
        LongestOff = 0f;
        for (var k = 0; k < off.Length; k++) off[k] = 0f;
    }
}
