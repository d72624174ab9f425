using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.online;
using CityDrive.Game.online.codec;
using CityDrive.Game.services;
using CityDrive.Game.Tests.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.services;

/// <summary>
/// Base of the launch, saving and service tests: the save-store fixture, a fresh engine, the platform
/// services over the same temporary data folder, and every singleton and static event of these parts as
/// at process start.
/// </summary>
public abstract class ServicesTest : SaveStoreTest
{
    protected ServicesTest()
    {
        TestEngine.Reset();
        PlatformServices.Reset(Folder);
        ResetStatics();
    }

    public override void Dispose()
    {
        ResetStatics();
        PlatformServices.Reset();
        TestEngine.Reset();
        base.Dispose();
    }

    protected static void Frames(int count = 1) => Engine.Loop.RunFrames(count);

    /// <summary>Runs 60 frames a second until <paramref name="seconds"/> of game and real time have passed.</summary>
    protected static void Seconds(double seconds) => FrameRunner.RunSeconds(seconds);

    /// <summary>Signs the local profile in, as a sign-in that already answered.</summary>
    protected static void SignIn()
    {
        PlatformServices.GamesServices.Authenticate(null);
        Frames();
        Assert.True(SocialInstance.Authentificated);
    }

    protected IEnumerable<string> Lines(LogLevel level) => Logged.Texts(level);

    private static void ResetStatics()
    {
        SocialCloud.ResetForTests();
        GameSaveManager.ResetForTests();
        SocialInstance.ResetForTests();
        SceneLoader.ResetForTests();
        SceneTransaction.ResetForTests();
        GamePause.ResetForTests();
        AdsManagerV2.ResetForTests();
        AdsSettingsV2.ResetForTests();
        GamesServicesConfig.ResetForTests();
        TarvelNetwork.IsConnected = false;
        BandwidthOptimizer.Instance = null;
        // A scene controller left by an earlier test would make every later zone think the player drives.
        GameController.ResetForTests();
        CityDrive.Game.@interface.UIPopup.ResetForTests();
        // Loaded under an earlier engine, whose content may not have held the sounds it names.
        GlobalAudioSystemConfig.ResetForTests();
        NetworkUI.ResetForTests();
    }
}
