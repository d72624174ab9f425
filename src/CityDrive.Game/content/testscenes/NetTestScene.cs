using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Two game processes meeting online with nothing set up: a matchmaker joins the "net-test" room of
/// two, sends one call per target, writes what it saw to the data folder and quits.
/// </summary>
public static class NetTestScene
{
    public const string SceneName = "net-test";

    /// <summary>The scene view the calls travel on: the same id in both games.</summary>
    public const int ViewId = 1;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        var obj = new SceneObject("Net Test");
        obj.SetLive(false);
        var view = obj.Attach<NetworkView>();
        view.viewId = ViewId;
        view.isSceneView = true;
        obj.Attach<NetTestMatchmaker>();
        obj.SetLive(true);
    }
}
