using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.world;

/// <summary>A fresh engine with the living city's templates registered and a flat ground to stand on.</summary>
internal static class CityLifeFixture
{
    public static void Reset(Vector3 groundAt, float groundSize)
    {
        TestEngine.Reset();
        PrefabPool.ResetForTests();
        // Where people and cars spawn is drawn at random: one seed for every test, so a test never
        // passes or fails by what ran before it or by the clock.
        RandomSource.Shared.SetSeed(20261218);
        ContentRegistry.Clear();
        Citizen.RemoveAllHandlers();
        PedestrianTemplates.Register();
        TrafficCarTemplates.Register();
        PedestrianHitLayer.Install();
        var ground = new SceneObject("ground") { Layer = CityLayers.StaticWorld };
        ground.Transform.Position = groundAt;
        var box = ground.Attach<ColliderBox>();
        box.Size = new Vector3(groundSize, 1f, groundSize);
        box.Center = new Vector3(0f, -0.5f, 0f);
    }
}
