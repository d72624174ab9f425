using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// Day and night from one number, the sun's height: turns the sun (a day half and a faster night half)
/// and derives the sun's colour and strength, reflections, fog, ambient light, sky and window glow from
/// it through the designer's curves, with a second set while the camera is under water; raises the
/// lights event as the sun sinks below <see cref="lightTreshold"/>.
/// </summary>
public class EnvironmentController : Behaviour
{
    private static EnvironmentController? instance;

    public Light? sun;
    public float defaultPosition = 90f;
    public bool applyConfigToLensFlare = true;
    public ColorGradient sunColor = new();
    public Curve sunIntencity = Curve.Linear(0f, 0.2f, 1f, 1f);
    public Curve reflectionIntencity = Curve.Linear(0f, 0.1f, 1f, 1f);
    public ColorGradient fogColor = new();
    public Curve fogDensity = Curve.Linear(0f, 0.008f, 1f, 0.004f);
    public float waterLevel = 5f;
    public ColorGradient underwaterSunColor = new();
    public Curve underwaterSunIntencity = Curve.Linear(0f, 0f, 1f, 0.4f);
    public Curve underwaterReflectionIntencity = Curve.Linear(0f, 0.1f, 1f, 1f);
    public ColorGradient underwaterFogColor = new();
    public Curve underwaterFogDensity = Curve.Linear(0f, 0.08f, 1f, 0.02f);
    public Curve ambientIntencity = Curve.Linear(0f, 0.6f, 1f, 1f);
    public float fogScale = 1f;
    public Curve atmosphereThickness = Curve.Linear(0f, 0.4f, 1f, 0.87f);
    public ColorGradient skyboxTint = new();
    public float dayDuration = 60f;
    public float nightDuration = 30f;
    public List<Material> emitMaterials = new();
    public ColorGradient emissionGradient = new();
    public float lightTreshold = 0.3f;
    public SceneEvent<bool> onLightsStateChanged = new();

    /// <summary>How much darker the ground half of the ambient light is than its sky half.</summary>
    public float ambientGroundShade = 0.7f;

    [NotCloned] private float dot;
    [NotCloned] private Vector3 dayRotateSpeed;
    [NotCloned] private Vector3 nightRotateSpeed;
    [NotCloned] private Material? skyMat;
    [NotCloned] private LensFlare? sunFlare;
    [NotCloned] private Transform? sunTransform;
    [NotCloned] private StreetLightsController[]? warming;

    /// <summary>The scene's controller; none once its scene is gone.</summary>
    public static EnvironmentController? Instance => instance is { IsDestroyed: false } ? instance : null;

    public bool IsLightsEnabled { get; private set; }

    public bool IsPlayerUnderwater { get; private set; }

    /// <summary>The day value of the last refresh: 1 with the sun overhead, 1/6 at the horizon, −2/3 at midnight.</summary>
    public float DayValue => dot;

    /// <summary>The sun's pitch in degrees; setting it keeps the yaw and sets the roll to 0.</summary>
    public float SunAngle
    {
        get => sun == null ? 0f : sun.Transform.Angles.X;
        set
        {
            if (sun == null) return;
            var a = sun.Transform.Angles;
            sun.Transform.Angles = new Vector3(value, a.Y, 0f);
        }
    }

    /// <summary>Points the sun at <paramref name="angle"/> degrees of pitch and refreshes everything at once.</summary>
    public void SetDayTime(float angle)
    {
        SunAngle = angle;
        RefreshEnvironment(true);
    }

    /// <summary>Runs or stops the day cycle.</summary>
    public void SetDaytimeEnabled(bool enabled) => Enabled = enabled;

    public static string FormatTime(float seconds)
    {
        var hours = (int)(seconds / 3600f);
        var minutes = (int)(seconds % 3600f / 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", hours, minutes);
    }

    protected override void OnWake()
    {
        instance = this;
        sunTransform = sun?.Transform;
        skyMat = Engine.Rendering.Lighting.SkyMaterial;
        sunFlare = sun?.Get<LensFlare>();
        dayRotateSpeed = new Vector3(-180f / dayDuration, 0f, 0f);
        nightRotateSpeed = new Vector3(-180f / nightDuration, 0f, 0f);
        foreach (var e in SceneObject.FindAll<EmitRenderer>())
        {
            var m = e.material;
            if (m != null && !emitMaterials.Contains(m)) emitMaterials.Add(m);
        }
    }

    protected override void OnEnabled()
    {
        if (sun == null)
        {
            Log.Error("Sun variable is NULL!");
            Enabled = false;
            return;
        }
        IsLightsEnabled = false;
        onLightsStateChanged.Invoke(false);
    }

    protected override void OnFirstFrame()
    {
        if (sun != null) SunAngle = defaultPosition;
        // Every lamp of the loaded city, now that all have woken: lit for this first pass and put back
        // in this frame's step, before anything is drawn.
        warming = SceneObject.FindAll<StreetLightsController>();
        StreetLightsController.LightAll(warming);
    }

    private void EndWarming()
    {
        if (warming == null) return;
        StreetLightsController.PutBack(warming);
        warming = null;
    }

    protected override void OnDisabled() => EndWarming();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        EndWarming();
        RefreshEnvironment(false);
    }

    public void RefreshEnvironment(bool ignoreUpdateIntervals)
    {
        if (sun == null) return;
        var t = sunTransform ??= sun.Transform;
        var down = Vector3.Dot(Vector3.Normalize(t.Forward), -Vector3.UnitY);
        dot = (down + 0.2f) / 1.2f;
        IsPlayerUnderwater = StaticCamera.Position.Y < waterLevel;

        var lighting = Engine.Rendering.Lighting;
        Curve density;
        if (IsPlayerUnderwater)
        {
            sun.Color = underwaterSunColor.Evaluate(dot);
            sun.Intensity = underwaterSunIntencity.Evaluate(dot);
            lighting.ReflectionIntensity = underwaterReflectionIntencity.Evaluate(dot);
            lighting.FogColor = underwaterFogColor.Evaluate(dot);
            density = underwaterFogDensity;
        }
        else
        {
            sun.Color = sunColor.Evaluate(dot);
            sun.Intensity = sunIntencity.Evaluate(dot);
            lighting.ReflectionIntensity = reflectionIntencity.Evaluate(dot);
            lighting.FogColor = fogColor.Evaluate(dot);
            density = fogDensity;
        }
        lighting.FogDensity = density.Evaluate(dot) * fogScale;

        var daylight = sunColor.Evaluate(dot);
        if (applyConfigToLensFlare && sunFlare != null) sunFlare.Color = daylight;
        lighting.AmbientIntensity = ambientIntencity.Evaluate(dot);
        lighting.SkyColor = daylight;
        lighting.AmbientColor = daylight * ambientGroundShade;

        if (skyMat != null)
        {
            skyMat.SetFloat(Material.AtmosphereThicknessName, atmosphereThickness.Evaluate(dot));
            skyMat.SetColor(Material.TintName, skyboxTint.Evaluate(dot));
        }

        var turn = (dot > 0f ? dayRotateSpeed : nightRotateSpeed) * Engine.Time.Delta;
        if (turn != Vector3.Zero) t.Rotation *= Rotation.FromEuler(turn);

        var glow = emissionGradient.Evaluate(dot);
        for (var i = 0; i < emitMaterials.Count; i++)
            emitMaterials[i]?.SetColor(Material.EmissionName, glow);

        var lights = dot < lightTreshold;
        if (lights != IsLightsEnabled)
        {
            IsLightsEnabled = lights;
            onLightsStateChanged.Invoke(lights);
        }

        if (ignoreUpdateIntervals || GameTimer.LongUpdateInterval)
            sun.Shadows = down > 0f ? LightShadows.Soft : LightShadows.None;
    }
}
