using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using static CityDrive.Game.content.sound.SoundSynth;

namespace CityDrive.Game.content.sound;

/// <summary>
/// Every sound the game ships, made in code and registered in the content registry by path, with the
/// mixer's buses and the template of a one-shot source. A clip's samples are made the first time they
/// are needed; <see cref="Register"/> also starts making them all in the background, small ones first,
/// so nothing waits when a sound first plays.
/// </summary>
public static class SoundLibrary
{
    // Interface and game events.
    public const string Click = "Audio/UI/Click";
    public const string Toggle = "Audio/UI/Toggle";
    public const string ToggleOn = "Audio/UI/ToggleOn";
    public const string ToggleOff = "Audio/UI/ToggleOff";
    public const string Money = "Audio/UI/Money";
    public const string Canister = "Audio/UI/Canister";
    public const string Refuel = "Audio/UI/Refuel";
    public const string MissionComplete = "Audio/UI/MissionComplete";
    public const string MissionFail = "Audio/UI/MissionFail";
    public const string Checkpoint = "Audio/UI/Checkpoint";
    public const string Lap = "Audio/UI/Lap";
    public const string Countdown = "Audio/UI/Countdown";
    public const string RaceStart = "Audio/UI/RaceStart";
    public const string Bonus = "Audio/UI/Bonus";
    public const string WorkshopDefault = "Audio/Workshop/Default";
    public const string WorkshopSuspension = "Audio/Workshop/Suspension";
    public const string WorkshopPaint = "Audio/Workshop/Paint";
    public const string WorkshopPerformance = "Audio/Workshop/Performance";

    // Cars. The engine loops are recorded at these speeds: pitch = rpm / the loop's rpm.
    public const string EngineIdle = "Audio/Car/EngineIdle";
    public const string EngineLow = "Audio/Car/EngineLow";
    public const string EngineHigh = "Audio/Car/EngineHigh";
    public const float EngineIdleRpm = 900f;
    public const float EngineLowRpm = 2500f;
    public const float EngineHighRpm = 5500f;
    public const string Horn = "Audio/Car/Horn";
    public const string Brake = "Audio/Car/Brake";
    public const string Siren = "Audio/Car/Siren";
    public const string GearShift = "Audio/Car/GearShift";
    public const string DoorOpen = "Audio/Car/DoorOpen";
    public const string DoorClose = "Audio/Car/DoorClose";
    public const string CrashLight = "Audio/Car/CrashLight";
    public const string CrashMedium = "Audio/Car/CrashMedium";
    public const string CrashHeavy = "Audio/Car/CrashHeavy";
    public const string CouplingOn = "Audio/Car/CouplingOn";
    public const string CouplingOff = "Audio/Car/CouplingOff";

    // The world and the weapons.
    public const string Footstep1 = "Audio/World/Footstep1";
    public const string Footstep2 = "Audio/World/Footstep2";
    public const string Footstep3 = "Audio/World/Footstep3";
    public const string Footstep4 = "Audio/World/Footstep4";
    public const string Water = "Audio/World/Water";
    public const string Splash = "Audio/World/Splash";
    public const string Pickup = "Audio/World/Pickup";
    public const string Pump = "Audio/World/Pump";
    public const string HoseTear = "Audio/World/HoseTear";
    public const string CheckpointWhistle = "Audio/World/CheckpointWhistle";
    public const string CameraClick = "Audio/World/CameraClick";
    public const string Thud = "Audio/World/Thud";
    public const string Knock = "Audio/World/Knock";
    public const string PropMetal = "Audio/World/PropMetal";
    public const string PropBin = "Audio/World/PropBin";
    public const string PropWood = "Audio/World/PropWood";
    public const string Glass = "Audio/World/Glass";
    public const string Gravel = "Audio/World/Gravel";
    public const string BridgeDeck = "Audio/World/BridgeDeck";
    public const string PistolShot = "Audio/Weapon/PistolShot";
    public const string RifleShot = "Audio/Weapon/RifleShot";
    public const string ShotgunShot = "Audio/Weapon/ShotgunShot";
    public const string Reload = "Audio/Weapon/Reload";

    // The radio.
    public const string RadioNightDrive = "Audio/Radio/NightDrive";
    public const string RadioSunnyAvenue = "Audio/Radio/SunnyAvenue";
    public const string RadioDowntown = "Audio/Radio/Downtown";

    /// <summary>The template of a one-shot source: a positional source that does not play by itself.</summary>
    public const string OneShot = "Audio/OneShot";

    private static readonly object Gate = new();
    private static List<(string Path, AudioClip Clip)>? clips;
    private static SceneObject? oneShotTemplate;
    private static Task? warming;

    /// <summary>Every clip with its path, in registration order (small sounds first, the radio last).</summary>
    public static IReadOnlyList<(string Path, AudioClip Clip)> Clips
    {
        get
        {
            lock (Gate) return clips ??= Make();
        }
    }

    /// <summary>
    /// Registers every clip, the mixer's buses and the one-shot template (again, when the registry was
    /// cleared), and starts the background preparation of the samples once per process.
    /// </summary>
    public static void Register()
    {
        foreach (var (path, clip) in Clips) ContentRegistry.Register(path, clip);
        SoundMixer.Register();
        if (oneShotTemplate == null || oneShotTemplate.IsDestroyed) oneShotTemplate = MakeOneShotTemplate();
        ContentRegistry.Register(OneShot, oneShotTemplate);
        lock (Gate) warming ??= Task.Run(WarmUp);
    }

    /// <summary>The background making of the samples started by <see cref="Register"/>; none before it.</summary>
    internal static Task? Warming
    {
        get
        {
            lock (Gate) return warming;
        }
    }

    /// <summary>Makes every clip's samples now (the background preparation, or a caller that must not wait later).</summary>
    public static void WarmUp()
    {
        foreach (var (_, clip) in Clips) clip.Prepare();
    }

    private static SceneObject MakeOneShotTemplate()
    {
        var template = SceneObject.CreateTemplate("OneShotAudio");
        var source = template.Attach<SoundSource>();
        source.PlayOnWake = false;
        source.SpatialAmount = 1f;
        source.MinDistance = 3f;
        source.MaxDistance = 120f;
        source.DopplerScale = 0f;
        return template;
    }

    private static List<(string, AudioClip)> Make()
    {
        var list = new List<(string, AudioClip)>();
        void Add(string path, int channels, double seconds, Func<float[]> recipe)
        {
            var frames = Frames(seconds);
            list.Add((path, AudioClip.CreateDeferred(Name(path), channels, frames, () => Fit(recipe(), frames, channels, fadeOut: true))));
        }
        // Songs are kept packed and unpacked a little at a time as they play: whole, the three took 18 MB.
        // They are put together one at a time in one scratch and packed straight from it: made as whole
        // float copies, the three passed 240 MB through the heap during the load.
        var songs = new SongMaker(3, Frames(Math.Max(SoundMusic.NightDriveSeconds, Math.Max(SoundMusic.SunnyAvenueSeconds, SoundMusic.DowntownSeconds))));
        void AddSong(string path, double seconds, Func<SongScratch, SoundArrangement> song)
        {
            var frames = Frames(seconds);
            list.Add((path, AudioClip.CreatePacked(Name(path), 2, frames, () => songs.Make(frames, song))));
        }
        void AddLoop(string path, int channels, int frames, Func<float[]> recipe) =>
            list.Add((path, AudioClip.CreateDeferred(Name(path), channels, frames, () => Fit(recipe(), frames, channels, fadeOut: false))));

        Add(Click, 1, 0.09, SoundInterface.Click);
        Add(Toggle, 1, 0.14, () => SoundInterface.Toggle(0));
        Add(ToggleOn, 1, 0.14, () => SoundInterface.Toggle(1));
        Add(ToggleOff, 1, 0.14, () => SoundInterface.Toggle(-1));
        Add(Money, 1, 1.4, SoundInterface.Money);
        Add(Canister, 1, 0.9, SoundInterface.Canister);
        Add(Refuel, 1, 1.7, SoundInterface.Refuel);
        Add(Checkpoint, 1, 0.8, SoundInterface.Checkpoint);
        Add(Lap, 1, 1.25, SoundInterface.Lap);
        Add(Countdown, 1, 0.3, () => SoundInterface.Beep(660f, 0.22, 0.35f));
        Add(RaceStart, 1, 0.68, () => SoundInterface.Beep(1320f, 0.6, 0.6f));
        Add(WorkshopDefault, 1, 0.5, SoundInterface.WorkshopDefault);
        Add(WorkshopSuspension, 1, 1.0, SoundInterface.WorkshopSuspension);
        Add(WorkshopPaint, 1, 1.3, SoundInterface.WorkshopPaint);
        Add(WorkshopPerformance, 1, 1.3, SoundInterface.WorkshopPerformance);
        Add(MissionComplete, 2, 2.6, SoundInterface.MissionComplete);
        Add(MissionFail, 2, 2.3, SoundInterface.MissionFail);
        Add(Bonus, 2, 1.8, SoundInterface.Bonus);

        AddLoop(EngineIdle, 1, SoundVehicle.EngineLoopFrames(EngineIdleRpm, 1.2), () => SoundVehicle.Engine(EngineIdleRpm, 1.2, 0f, 1001));
        AddLoop(EngineLow, 1, SoundVehicle.EngineLoopFrames(EngineLowRpm, 1.2), () => SoundVehicle.Engine(EngineLowRpm, 1.2, 0.5f, 1003));
        AddLoop(EngineHigh, 1, SoundVehicle.EngineLoopFrames(EngineHighRpm, 1.2), () => SoundVehicle.Engine(EngineHighRpm, 1.2, 1f, 1007));
        AddLoop(Horn, 1, Frames(1.0), SoundVehicle.Horn);
        AddLoop(Siren, 1, Frames(3.6), SoundVehicle.Siren);
        Add(Brake, 1, 0.9, SoundVehicle.Brake);
        Add(GearShift, 1, 0.35, SoundVehicle.GearShift);
        Add(DoorOpen, 1, 0.9, SoundVehicle.DoorOpen);
        Add(DoorClose, 1, 1.05, SoundVehicle.DoorClose);
        Add(CrashLight, 1, 0.9, () => SoundVehicle.Crash(0));
        Add(CrashMedium, 1, 1.5, () => SoundVehicle.Crash(1));
        Add(CrashHeavy, 1, 2.5, () => SoundVehicle.Crash(2));
        Add(CouplingOn, 1, 0.5, () => SoundImpacts.Coupling(true));
        Add(CouplingOff, 1, 0.5, () => SoundImpacts.Coupling(false));
        Add(Thud, 1, 0.6, SoundImpacts.Thud);
        Add(Knock, 1, 0.4, SoundImpacts.Knock);
        Add(PropMetal, 1, 1.3, SoundProps.MetalKnock);
        Add(PropBin, 1, 0.7, SoundProps.BinKnock);
        Add(PropWood, 1, 0.8, SoundProps.WoodKnock);
        Add(Glass, 1, 1.4, SoundProps.Glass);
        AddLoop(Gravel, 1, Frames(2.0), SoundProps.Gravel);
        AddLoop(BridgeDeck, 1, Frames(2.0), SoundProps.BridgeDeck);

        Add(Footstep1, 1, 0.26, () => SoundWorld.Footstep(0));
        Add(Footstep2, 1, 0.26, () => SoundWorld.Footstep(1));
        Add(Footstep3, 1, 0.26, () => SoundWorld.Footstep(2));
        Add(Footstep4, 1, 0.26, () => SoundWorld.Footstep(3));
        Add(Splash, 1, 1.4, SoundWorld.Splash);
        Add(Pickup, 1, 0.7, SoundWorld.Pickup);
        AddLoop(Pump, 1, Frames(2.0), SoundWorld.Pump);
        Add(HoseTear, 1, 0.8, SoundWorld.HoseTear);
        Add(CheckpointWhistle, 1, 0.9, SoundWorldObjects.Whistle);
        Add(CameraClick, 1, 0.45, SoundWorldObjects.CameraClick);
        AddLoop(Water, 2, Frames(4.0), () => SoundWorld.Water(4.0));
        Add(PistolShot, 1, 1.3, () => SoundWorld.Shot(0));
        Add(RifleShot, 1, 1.5, () => SoundWorld.Shot(1));
        Add(ShotgunShot, 1, 1.7, () => SoundWorld.Shot(2));
        Add(Reload, 1, 0.9, SoundWorld.Reload);

        AddSong(RadioNightDrive, SoundMusic.NightDriveSeconds, SoundMusic.NightDrive);
        AddSong(RadioSunnyAvenue, SoundMusic.SunnyAvenueSeconds, SoundMusic.SunnyAvenue);
        AddSong(RadioDowntown, SoundMusic.DowntownSeconds, SoundMusic.Downtown);
        return list;
    }

    private static string Name(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Cuts or pads a recipe's output to the length it was registered with. A sound that is not a loop
    /// ends with a short fade, so it never ends on a click however its tail was cut.
    /// </summary>
    private static float[] Fit(float[] made, int frames, int channels, bool fadeOut)
    {
        var wanted = frames * channels;
        var fitted = made;
        if (made.Length != wanted)
        {
            fitted = new float[wanted];
            Array.Copy(made, fitted, Math.Min(wanted, made.Length));
        }
        if (fadeOut)
        {
            var fade = Math.Min(frames, Frames(0.012));
            for (var i = 0; i < fade; i++)
                for (var c = 0; c < channels; c++) fitted[(frames - 1 - i) * channels + c] *= i / (float)fade;
        }
        return fitted;
    }
}
