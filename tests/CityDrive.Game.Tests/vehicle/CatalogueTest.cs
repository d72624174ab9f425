using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>
/// Base of the tests that need cars: the services fixture with a small catalogue made in code (the
/// designers' catalogue is content of its own), an empty hub and the money balance as at process start.
/// </summary>
public abstract class CatalogueTest : ServicesTest
{
    protected readonly CarSettings Catalogue = new();

    protected CatalogueTest()
    {
        GlobalEvents.RemoveAllHandlers();
        PlayerMoney.ResetForTests();
        CarSettings.SetInstanceForTests(Catalogue);
    }

    public override void Dispose()
    {
        CarSettings.SetInstanceForTests(null);
        PlayerMoney.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        base.Dispose();
    }

    /// <summary>Adds a car to the test catalogue.</summary>
    protected CarState AddCar(string id, LockType primaryLock = LockType.NONE, LockType lockType = LockType.NONE,
        string? missionId = null, params int[] weights)
    {
        var car = new CarState
        {
            id = id,
            primaryLock = primaryLock,
            lockType = lockType,
            missionId = missionId,
            tuningTearsWeights = weights.ToList(),
        };
        Catalogue.cars.Add(car);
        return car;
    }

    /// <summary>A car template as the content builders make one: a root with a network view and a body child.</summary>
    protected static SceneObject CarTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Attach<NetworkView>();
        var body = new SceneObject("Body");
        body.Transform.SetParent(template.Transform, keepWorldPose: false);
        return template;
    }

    /// <summary>The games-services profile the next sign-in uses (no e-mail: none in the profile).</summary>
    protected void WriteProfile(string? email)
    {
        var json = email == null ? "{\"id\":\"tester\"}" : "{\"id\":\"tester\",\"email\":\"" + email + "\"}";
        File.WriteAllText(Path.Combine(Folder, "profile.json"), json);
    }

    /// <summary>The remote settings the services read at their first use.</summary>
    protected void WriteRemoteSettings(string json) =>
        File.WriteAllText(Path.Combine(Folder, RemoteSettingsService.FileName), json);
}
