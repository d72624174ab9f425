using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The render test scene's time of day: T moves the sun on to the next stage (noon, evening, night,
/// morning), Q steps the graphics quality level. Everything follows the sun's height as the game's day
/// and night does: sun colour and strength, ambient light, fog, reflections, the sky, lit windows, street
/// lamps and headlights. The water's ripples scroll with game time.
/// </summary>
public sealed class RenderTestDaylight : Behaviour
{
    /// <summary>Sun pitch of each stage, degrees above the horizon (negative: below).</summary>
    public static readonly float[] StagePitch = { 40f, 7f, -38f, 20f };
    public static readonly string[] StageNames = { "noon", "evening", "night", "morning" };

    public Light? sun;
    public float sunYaw = -38f;
    public float degreesPerSecond = 40f;
    public int stage;
    public Material? sky;
    public Material? water;
    public Material[] warmWindows = Array.Empty<Material>();
    public Material[] coolWindows = Array.Empty<Material>();

    private static readonly Color[] WarmGlows = [new(0.95f, 0.63f, 0.30f), new(0.88f, 0.58f, 0.30f), new(0.80f, 0.46f, 0.18f)];
    public Material? lampGlass;
    public Material? headlightGlass;
    public Material? tailLightGlass;
    public Light[] lamps = Array.Empty<Light>();
    public LensFlare[] lampFlares = Array.Empty<LensFlare>();
    public Light[] headlights = Array.Empty<Light>();
    private float pitch;

    /// <summary>The sun's pitch now, degrees.</summary>
    public float Pitch => pitch;

    /// <summary>Jumps straight to a stage, with no turning of the sun.</summary>
    public void SetStage(int value)
    {
        stage = ((value % StagePitch.Length) + StagePitch.Length) % StagePitch.Length;
        pitch = StagePitch[stage];
        Apply();
    }

    protected override void OnWake()
    {
        pitch = StagePitch[stage];
        Apply();
    }

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        if (keys.WentDown(Key.T))
        {
            stage = (stage + 1) % StagePitch.Length;
            Log.Info("Time of day: {0}", StageNames[stage]);
        }
        if (keys.WentDown(Key.Q))
        {
            var quality = Engine.Rendering.Quality;
            quality.Level = (quality.Level + 1) % quality.LevelCount;
            Log.Info("Quality level: {0}", quality.Current.Name);
        }
        pitch = MathUtil.StepToward(pitch, StagePitch[stage], degreesPerSecond * Engine.Time.Delta);
        Apply();
    }

    /// <summary>Sets every derived value from the sun's pitch.</summary>
    private void Apply()
    {
        if (sun != null) sun.Transform.Angles = new Vector3(pitch, sunYaw, 0f);
        var forward = sun?.Transform.Forward ?? -Vector3.UnitY;
        var dot = (Vector3.Dot(Vector3.Normalize(forward), -Vector3.UnitY) + 0.2f) / 1.2f;
        var day = MathUtil.SmoothStep(0f, 1f, MathUtil.InverseLerp(0.08f, 0.5f, dot));
        var dusk = MathF.Max(0f, 1f - MathF.Abs(dot - 0.24f) / 0.18f);
        var night = 1f - MathUtil.SmoothStep(0f, 1f, MathUtil.InverseLerp(0.12f, 0.36f, dot));

        if (sun != null)
        {
            var noonLight = new Color(1f, 0.96f, 0.88f);
            var lowLight = new Color(1f, 0.62f, 0.36f);
            sun.Color = Color.Lerp(lowLight, noonLight, MathUtil.InverseLerp(0.2f, 0.6f, dot));
            sun.Intensity = 1.85f * MathUtil.SmoothStep(0f, 1f, MathUtil.InverseLerp(0.14f, 0.45f, dot));
            sun.Shadows = dot > 0.2f ? LightShadows.Soft : LightShadows.None;
            if (sun.Get<LensFlare>() is { } sunFlare)
            {
                sunFlare.Brightness = 0.9f * MathUtil.InverseLerp(0.12f, 0.3f, dot);
                sunFlare.Color = sun.Color;
            }
        }

        var lighting = Engine.Rendering.Lighting;
        var nightSky = new Color(0.09f, 0.12f, 0.22f);
        lighting.SkyColor = Color.Lerp(nightSky, new Color(0.60f, 0.68f, 0.82f), day) + new Color(0.10f, 0.04f, 0f) * dusk;
        lighting.AmbientColor = Color.Lerp(new Color(0.05f, 0.05f, 0.07f), new Color(0.40f, 0.36f, 0.30f), day);
        lighting.AmbientIntensity = MathUtil.Lerp(0.7f, 0.62f, day);
        lighting.FogEnabled = true;
        var fog = Color.Lerp(new Color(0.04f, 0.06f, 0.11f), new Color(0.72f, 0.79f, 0.88f), day);
        lighting.FogColor = Color.Lerp(fog, new Color(0.86f, 0.60f, 0.44f), dusk * 0.7f);
        lighting.FogDensity = MathUtil.Lerp(0.0075f, 0.0022f, day);
        lighting.ReflectionIntensity = MathUtil.Lerp(0.35f, 1f, day);
        if (sky != null)
        {
            sky.SetFloat(Material.AtmosphereThicknessName, MathUtil.Lerp(0.4f, 0.87f, dot));
            sky.SetColor(Material.TintName, Color.Lerp(new Color(0.42f, 0.45f, 0.55f), new Color(0.5f, 0.5f, 0.5f), day));
        }

        var lampsOn = dot < 0.3f;
        // Kept under the tone curve's shoulder, where warm light washes out to cream; each warm
        // material its own lamp (a warm room, a shop, a deeper amber one).
        var cool = new Color(0.62f, 0.78f, 1f) * (0.95f * night);
        for (var i = 0; i < warmWindows.Length; i++) warmWindows[i].Emission = (WarmGlows[i % WarmGlows.Length] * night).WithAlpha(1f);
        foreach (var m in coolWindows) m.Emission = cool.WithAlpha(1f);
        if (lampGlass != null) lampGlass.Emission = lampsOn ? new Color(1.4f, 1.15f, 0.8f) : Color.Black;
        if (headlightGlass != null) headlightGlass.Emission = lampsOn ? new Color(1.5f, 1.5f, 1.4f) : new Color(0.05f, 0.05f, 0.05f);
        if (tailLightGlass != null) tailLightGlass.Emission = lampsOn ? new Color(0.9f, 0.05f, 0.03f) : new Color(0.12f, 0f, 0f);
        foreach (var l in lamps) l.Intensity = lampsOn ? 2.6f : 0f;
        foreach (var f in lampFlares) f.Brightness = lampsOn ? 0.8f : 0f;
        foreach (var h in headlights) h.Intensity = lampsOn ? 3.5f : 0f;

        if (water != null)
        {
            var t = Engine.Time.Time;
            water.SetTileOffset(Material.BaseTextureName, new Vector2(t * 0.02f, t * 0.035f));
        }
    }
}
